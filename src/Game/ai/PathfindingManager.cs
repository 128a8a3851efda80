using System.Collections;
using Platform.Navigation;

namespace Game.AI;

/// <summary>
/// The level's path-finding manager. It makes the places where soldiers die dear to walk through
/// for a minute, so that bots route around killing zones: each death adds a penalty to the
/// infantry node nearest to it, and takes it off again 60 s later. Penalties of several deaths
/// add up and wear off one by one.
/// </summary>
public partial class PathfindingManager : Behaviour
{
    public const uint DEATH_PENALTY_AMOUNT = 200000;

    public const float DEATH_PENALTY_DURATION = 60f;

    public static PathfindingManager? instance;

    /// <summary>Graph 0 of the level when it is a grid graph.</summary>
    [NonSerialized]
    public GridGraph? infantryGridGraph;

    /// <summary>Graph 0 of the level when it is a navigation mesh.</summary>
    [NonSerialized]
    public NavMeshGraph? infantryRecastGraph;

    // Penalties laid and not yet taken off. The navigation world belongs to the host and keeps its
    // graphs across scene loads, so whatever this manager still holds when it goes is taken off then.
    private readonly List<DeathPenalty> active = new();

    static PathfindingManager() => Host.ProcessReset += () => instance = null;

    /// <summary>Penalties in force now, oldest first.</summary>
    public int ActivePenaltyCount => active.Count;

    protected override void OnWake() => instance = this;

    protected override void OnStart()
    {
        var graph = NavWorld.Current.GetGraph(0);
        infantryGridGraph = graph as GridGraph;
        infantryRecastGraph = graph as NavMeshGraph;
    }

    protected override void OnDisabled()
    {
        // Deactivating the object stops the routines that would have taken the penalties off.
        if (!Owner.ActiveInHierarchy)
        {
            WithdrawAll();
        }
    }

    protected override void OnDestroyed()
    {
        WithdrawAll();
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    /// <summary>
    /// Penalises the infantry node nearest to where a soldier died, for 60 s. Nothing happens when
    /// the level has no manager, no infantry graph or no node near the point.
    /// </summary>
    public static void RegisterDeath(Vector3 point)
    {
        if (instance.Exists())
        {
            instance.AddDeathPenalty(point);
        }
    }

    private void AddDeathPenalty(Vector3 point)
    {
        NavGraph? graph = infantryGridGraph != null ? infantryGridGraph : infantryRecastGraph;
        if (graph == null || !float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z))
        {
            return;
        }
        var hit = graph.GetNearest(point, NearestNodeConstraint.Walkable);
        if (hit.Node == null)
        {
            return;
        }
        var node = hit.Node;
        // Saturate rather than wrap: a wrapped penalty would make the deadliest node the cheapest.
        uint added = Math.Min(DEATH_PENALTY_AMOUNT, uint.MaxValue - node.Penalty);
        node.Penalty += added;
        var penalty = new DeathPenalty(node, added);
        active.Add(penalty);
        StartRoutine(WearOff(penalty));
    }

    private IEnumerator WearOff(DeathPenalty penalty)
    {
        yield return new WaitSeconds(DEATH_PENALTY_DURATION);
        if (active.Remove(penalty))
        {
            penalty.Withdraw();
        }
    }

    private void WithdrawAll()
    {
        foreach (var penalty in active)
        {
            penalty.Withdraw();
        }
        active.Clear();
    }

    private sealed class DeathPenalty
    {
        private readonly NavNode node;
        private readonly uint amount;

        public DeathPenalty(NavNode node, uint amount)
        {
            this.node = node;
            this.amount = amount;
        }

        // Never below zero: if the level rewrote the node's penalty meanwhile, a wrapped value would close it for good.
        public void Withdraw() => node.Penalty -= Math.Min(amount, node.Penalty);
    }
}
