namespace Game.Shell;

/// <summary>The splash step: reloads the game data when the app-lifetime object exists, then after two drawn frames loads the title.</summary>
public sealed class SceneSplash : Behaviour
{
    public const string TitleScene = "GameLogin";

    protected override void OnStart()
    {
        RunForever.CheckWeaponConfig();
        StartRoutine(GoToTitle());
    }

    private System.Collections.IEnumerator GoToTitle()
    {
        yield return WaitEndOfFrame.Instance;
        yield return WaitEndOfFrame.Instance;
        yield return Scenes.LoadAsync(TitleScene);
    }
}
