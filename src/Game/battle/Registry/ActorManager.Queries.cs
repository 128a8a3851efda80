namespace Game.Battle;

public partial class ActorManager
{
    /// <summary>Alive soldiers strictly nearer than range to the point, in registration order; a new list.</summary>
    public static List<Actor> AliveActorsInRange(Vector3 point, float range) => InRange(point, range, aliveOnly: true);

    /// <summary>Every soldier, alive or dead, strictly nearer than range to the point, in registration order; a new list.</summary>
    public static List<Actor> ActorsInRange(Vector3 point, float range) => InRange(point, range, aliveOnly: false);

    /// <summary>Fills the list with <see cref="AliveActorsInRange(Vector3, float)"/>, for callers that keep one list.</summary>
    public static void AliveActorsInRange(Vector3 point, float range, List<Actor> result) => InRange(point, range, aliveOnly: true, result);

    private static List<Actor> InRange(Vector3 point, float range, bool aliveOnly)
    {
        var result = new List<Actor>();
        InRange(point, range, aliveOnly, result);
        return result;
    }

    private static void InRange(Vector3 point, float range, bool aliveOnly, List<Actor> result)
    {
        result.Clear();
        var all = instance.Exists() ? instance.actors : null;
        if (all == null) return;
        foreach (var actor in all)
        {
            if (!actor.Exists() || (aliveOnly && actor.dead)) continue;
            if (Vector3.Distance(actor.Position(), point) < range) result.Add(actor);
        }
    }
}
