namespace Game.Shell;

/// <summary>Reloads the running scene when the I key goes down.</summary>
public sealed class RestartLevel : Behaviour
{
    protected override void OnFrame()
    {
        if (Keys.Pressed(KeyCode.I)) Scenes.Load(Scenes.Active.BuildIndex);
    }
}
