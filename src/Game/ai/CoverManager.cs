namespace Game.AI;

/// <summary>The level's cover points, collected when a match starts.</summary>
public partial class CoverManager : Behaviour
{
    public static CoverManager? instance;

    [NonSerialized] public CoverPoint[] coverPoints = Array.Empty<CoverPoint>();

    static CoverManager() => Host.ProcessReset += () => instance = null;

    protected override void OnWake() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void StartGame() => coverPoints = World.FindAll<CoverPoint>();
}
