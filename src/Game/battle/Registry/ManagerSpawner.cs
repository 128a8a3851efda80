namespace Game.Battle;

/// <summary>Gives a scene freshly created managers: the old managers' object goes, a new copy of the template comes.</summary>
public class ManagerSpawner : Behaviour
{
    /// <summary>The managers' object.</summary>
    public SceneObject? prefab;

    protected override void OnWake()
    {
        var old = ActorManager.instance;
        if (old.Exists()) World.Destroy(old.Owner);
        if (prefab.Exists()) World.Instantiate(prefab);
        else Log.Error($"ManagerSpawner {Owner.Name}: no managers' template is set.");
    }
}
