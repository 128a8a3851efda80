using GameAction = Game.Action;

namespace Game.Shell;

/// <summary>An intro that moves on to the next build index after its duration or at the first key or touch.</summary>
public sealed class GotoMenu : Behaviour
{
    public const string SeenIntroKey = "SeenIntro";

    public float duration = 10f;

    public GameAction nextSceneAction = new(1f);

    public bool CanSkip() => true;

    /// <summary>Marks the intro seen and loads the next scene; it may run on several frames before the load lands.</summary>
    public void GotoNextScene()
    {
        Prefs.SetInt(SeenIntroKey, 1);
        Prefs.Save();
        Scenes.Load(Scenes.Active.BuildIndex + 1);
    }

    protected override void OnStart() => nextSceneAction.StartLifetime(duration);

    protected override void OnFrame()
    {
        if (Keys.AnyPressedThisFrame || nextSceneAction.TrueDone())
        {
            GotoNextScene();
        }
    }
}
