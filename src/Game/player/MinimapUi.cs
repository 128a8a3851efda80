namespace Game.Player;

/// <summary>The minimap, on which the player chooses where to deploy.</summary>
public partial class MinimapUi : Behaviour
{
    public static MinimapUi? instance;

    [NonSerialized] public SpawnPoint? selectedSpawnPoint;

    static MinimapUi() => Host.ProcessReset += () => instance = null;

    protected override void OnWake() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The player's spawn choice: none while the loadout screen is open or without a minimap.</summary>
    public static SpawnPoint? SelectedSpawnPoint()
    {
        if (LoadoutUi.IsOpen()) return null;
        var map = instance;
        return map.Exists() && map.selectedSpawnPoint.Exists() ? map.selectedSpawnPoint : null;
    }
}
