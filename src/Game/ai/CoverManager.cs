namespace Game.AI;

/// <summary>
/// The level's registry of cover points: hands out the nearest free point, optionally one that
/// protects against a given direction. The points are collected once, at the start of the match.
/// </summary>
public partial class CoverManager : Behaviour
{
    /// <summary>Cover farther away than this (metres) is never offered.</summary>
    public const float MAX_COVER_DISTANCE = 50f;

    public static CoverManager? instance;

    /// <summary>Every cover point of the level, in the order the scene lists them; filled by <see cref="StartGame"/>.</summary>
    [NonSerialized]
    public CoverPoint[] coverPoints = Array.Empty<CoverPoint>();

    static CoverManager() => Host.ProcessReset += () => instance = null;

    protected override void OnWake() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    /// <summary>Collects the cover points present in the scene now; the match start calls it once.</summary>
    public void StartGame() => coverPoints = World.FindAll<CoverPoint>();

    /// <summary>The nearest point that is not taken and closer than 50 m; the earlier point wins a tie.</summary>
    public CoverPoint? ClosestVacant(Vector3 point) => Closest(point, null);

    /// <summary>As <see cref="ClosestVacant"/>, among the points that cover the direction flattened onto the ground.</summary>
    public CoverPoint? ClosestVacantCoveringDirection(Vector3 point, Vector3 direction)
    {
        var flat = new Vector3(direction.X, 0f, direction.Z);
        float length = flat.Length();
        // A vertical or zero direction has no side to take cover from.
        if (!(length > 1e-6f) || !float.IsFinite(length))
        {
            return null;
        }
        return Closest(point, flat / length);
    }

    private CoverPoint? Closest(Vector3 point, Vector3? covering)
    {
        float best = MAX_COVER_DISTANCE;
        CoverPoint? result = null;
        foreach (var cover in coverPoints)
        {
            // Points of an earlier level or a rerun generator may be gone since the match started.
            if (!cover.Exists() || cover.taken)
            {
                continue;
            }
            if (covering is { } direction && !cover.CoversDirection(direction))
            {
                continue;
            }
            float distance = Vector3.Distance(cover.Transform.Position, point);
            if (distance < best)
            {
                best = distance;
                result = cover;
            }
        }
        return result;
    }
}
