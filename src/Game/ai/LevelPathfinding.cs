using Platform.Navigation;

namespace Game.AI;

/// <summary>
/// The level's path-finding object: the navigation graphs and the cover points the level was saved
/// with. When it wakes it puts the saved graphs into the host's navigation world and makes the saved
/// cover points as its children. The cover generator and the path-finding manager sit next to it.
/// </summary>
public sealed class LevelPathfinding : Behaviour
{
    /// <summary>The level's graphs as a navigation cache, node tags and penalties included; empty when not saved yet.</summary>
    public byte[] graphCache = Array.Empty<byte>();

    /// <summary>The level's cover points (<see cref="CoverPointData"/>); empty when there are none.</summary>
    public byte[] coverPointData = Array.Empty<byte>();

    // What graphCache and coverPointData were already read into (a level file checked whole), so
    // that waking does not read them a second time; for this host's one wake only.
    [NonSerialized] private NavGraph?[]? readGraphs;
    [NonSerialized] private List<CoverPointRecord>? readCoverPoints;

    public NavWorld Navigation => NavWorld.Current;

    /// <summary>
    /// The saved data together with the graphs and cover points it was read into, for this object's
    /// wake to use; the graphs become this host's, so they must not be handed to another.
    /// </summary>
    public void UseRead(byte[] graphs, byte[] coverPoints, NavGraph?[] readGraphs, List<CoverPointRecord> readCoverPoints)
    {
        graphCache = graphs;
        coverPointData = coverPoints;
        this.readGraphs = readGraphs;
        this.readCoverPoints = readCoverPoints;
    }

    protected override void OnWake()
    {
        if (readGraphs != null && readCoverPoints != null)
        {
            Navigation.UseGraphs(readGraphs);
            CoverPointData.Spawn(readCoverPoints, Transform);
            (readGraphs, readCoverPoints) = (null, null);
            return;
        }
        if (graphCache.Length > 0)
        {
            LoadGraphs();
        }
        if (coverPointData.Length > 0)
        {
            SpawnCoverPoints();
        }
    }

    /// <summary>Replaces the navigation world's graphs with the saved ones; a bad cache is logged and changes nothing.</summary>
    public bool LoadGraphs()
    {
        if (graphCache.Length == 0)
        {
            Log.Error($"LevelPathfinding on \"{Owner.Name}\": no saved graphs to load.");
            return false;
        }
        if (!Navigation.TryLoadCache(graphCache, out string error))
        {
            Log.Error($"LevelPathfinding on \"{Owner.Name}\": {error}");
            return false;
        }
        return true;
    }

    /// <summary>Rebuilds every graph that has a builder in the navigation world.</summary>
    public void Scan() => Navigation.Scan();

    /// <summary>Keeps the navigation world's graphs and the given cover points as this level's saved data.</summary>
    public void Save(IEnumerable<CoverPoint> coverPoints)
    {
        graphCache = Navigation.SaveCache();
        coverPointData = CoverPointData.Save(coverPoints);
    }

    private void SpawnCoverPoints()
    {
        List<CoverPointRecord> points;
        try
        {
            points = CoverPointData.Load(coverPointData);
        }
        catch (CoverPointDataException e)
        {
            Log.Error($"LevelPathfinding on \"{Owner.Name}\": {e.Message}");
            return;
        }
        CoverPointData.Spawn(points, Transform);
    }
}
