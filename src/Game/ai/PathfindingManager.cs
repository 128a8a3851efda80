using System.Collections;
using Platform.Navigation;

namespace Game.AI;

/// <summary>The level's path-finding services: places where soldiers died are avoided for a minute.</summary>
public partial class PathfindingManager : Behaviour
{
    public const uint DEATH_PENALTY = 200000;
    public const float DEATH_PENALTY_TIME = 60f;

    public static PathfindingManager? instance;

    [NonSerialized] public GridGraph? infantryGridGraph;
    [NonSerialized] public NavMeshGraph? infantryRecastGraph;

    static PathfindingManager() => Host.ProcessReset += () => instance = null;

    protected override void OnWake() => instance = this;

    protected override void OnStart()
    {
        var graph = NavWorld.Current.GetGraph(0);
        if (graph is GridGraph grid) infantryGridGraph = grid;
        else if (graph is NavMeshGraph mesh) infantryRecastGraph = mesh;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Penalises the infantry node nearest to where a soldier died, for a minute.</summary>
    public static void RegisterDeath(Vector3 point)
    {
        var manager = instance;
        if (!manager.Exists()) return;
        NavGraph? graph = manager.infantryGridGraph != null ? manager.infantryGridGraph : manager.infantryRecastGraph;
        if (graph == null) return;
        var nearest = graph.GetNearest(point);
        if (nearest.Node == null) return;
        manager.StartRoutine(manager.PenaliseDeath(nearest.Node));
    }

    private IEnumerator PenaliseDeath(NavNode node)
    {
        node.Penalty += DEATH_PENALTY;
        yield return new WaitSeconds(DEATH_PENALTY_TIME);
        node.Penalty -= DEATH_PENALTY;
    }
}
