namespace Game.Shell;

/// <summary>Lets a level start without the title: creates the managers' object when none exists.</summary>
public sealed class LevelTester : Behaviour
{
    protected override void OnWake()
    {
        if (GameManager.instance.Exists()) return;
        var managers = Resources.Load(ManagersTemplate.PATH);
        if (managers == null)
        {
            Log.Error("[LevelTester] no template \"" + ManagersTemplate.PATH + "\"");
            return;
        }
        World.Instantiate(managers);
    }
}
