using Platform.Navigation;

namespace Game.AI;

/// <summary>
/// A path test for a level: asks the path requester on the same object for a path from here to
/// <see cref="target"/> once a second and keeps the last path found.
/// </summary>
public sealed class PathFindingAI : Behaviour
{
    public Transform? target;

    /// <summary>The last successful path.</summary>
    [NonSerialized]
    public PathResult? ppp;

    /// <summary>The points of <see cref="ppp"/>.</summary>
    [NonSerialized]
    public List<Vector3>? ll;

    private PathRequester? seeker;
    private bool reportedNoTarget;

    protected override void OnStart()
    {
        seeker = GetComponent<PathRequester>();
        if (seeker == null)
        {
            Log.Error($"PathFindingAI on \"{Owner.Name}\" needs a PathRequester on the same object.");
            return;
        }
        seeker.PathCompleted += OnPathComplete;
        CallRepeating(nameof(Test), 0f, 1f);
    }

    protected override void OnDestroyed()
    {
        if (seeker.Exists())
        {
            seeker.PathCompleted -= OnPathComplete;
        }
    }

    protected override void OnFrame()
    {
        if (ppp != null)
        {
            ll = ppp.VectorPath;
        }
    }

    private void Test()
    {
        if (!seeker.Exists())
        {
            return;
        }
        if (!target.Exists())
        {
            if (!reportedNoTarget)
            {
                Log.Error($"PathFindingAI on \"{Owner.Name}\" has no target.");
                reportedNoTarget = true;
            }
            return;
        }
        var path = seeker.StartPath(Transform.Position, target.Position, null, 1);
        if (path.Error)
        {
            Log.Error(path.ErrorLog);
        }
    }

    private void OnPathComplete(PathResult path)
    {
        if (path.Error)
        {
            Log.Error(path.ErrorLog + " ");
        }
        else
        {
            ppp = path;
        }
    }
}
