namespace Game.Battle;

public partial class ActorManager
{
    /// <summary>No spawn point lies this far away or farther.</summary>
    public const float CLOSEST_SPAWN_POINT_LIMIT = 9999999f;

    private enum SpawnPointFilter
    {
        OwnedBy,
        FrontlineOf,
        NotOwnedBy,
    }

    /// <summary>index mod count, never negative: a server index below zero still picks a point.</summary>
    public static int WrapIndex(int index, int count) => (index % count + count) % count;

    /// <summary>A random spawn point owned by the team, or none.</summary>
    public static SpawnPoint? RandomSpawnPointForTeam(int team) => FirstFromRandomStart(SpawnPointFilter.OwnedBy, team);

    /// <summary>
    /// A random point of the team that is not safely behind the lines: plain spawn points always
    /// qualify, capture points when recently contested or bordering another owner. Falls back
    /// to any point of the team.
    /// </summary>
    public static SpawnPoint? RandomFrontlineSpawnPointForTeam(int team) =>
        FirstFromRandomStart(SpawnPointFilter.FrontlineOf, team) ?? RandomSpawnPointForTeam(team);

    /// <summary>A random point the team does not own, neutral ones included, or none.</summary>
    public static SpawnPoint? RandomEnemySpawnPoint(int team) => FirstFromRandomStart(SpawnPointFilter.NotOwnedBy, team);

    public static bool HasSpawnPoint(int team)
    {
        foreach (var point in SpawnPointsOfLevel())
        {
            if (point.Exists() && point.owner == team) return true;
        }
        return false;
    }

    /// <summary>The nearest spawn point; the earlier one on equal distances.</summary>
    public static SpawnPoint? ClosestSpawnPoint(Vector3 position)
    {
        SpawnPoint? best = null;
        float bestDistance = CLOSEST_SPAWN_POINT_LIMIT;
        foreach (var point in SpawnPointsOfLevel())
        {
            if (!point.Exists()) continue;
            float distance = Vector3.Distance(point.Transform.Position, position);
            if (distance < bestDistance)
            {
                best = point;
                bestDistance = distance;
            }
        }
        return best;
    }

    private static SpawnPoint[] SpawnPointsOfLevel() =>
        instance.Exists() ? instance.spawnPoints : Array.Empty<SpawnPoint>();

    /// <summary>Examines every point once, from a random start and wrapping, so each match-up is equally likely.</summary>
    private static SpawnPoint? FirstFromRandomStart(SpawnPointFilter filter, int team)
    {
        var points = SpawnPointsOfLevel();
        int n = points.Length;
        int start = Rng.Range(0, n);
        for (int k = 0; k < n; k++)
        {
            var point = points[(start + k) % n];
            if (point.Exists() && Passes(point, filter, team)) return point;
        }
        return null;
    }

    private static bool Passes(SpawnPoint point, SpawnPointFilter filter, int team) => filter switch
    {
        SpawnPointFilter.OwnedBy => point.owner == team,
        SpawnPointFilter.FrontlineOf => point.owner == team && !(point.IsSafe() && !point.IsFrontLine()),
        _ => point.owner != team,
    };

    /// <summary>
    /// A respawn ordered by the battle server: the index counts the points the soldier's team
    /// owns (all points when it owns none). The server's health is not used; the soldier spawns
    /// with its normal health.
    /// </summary>
    public void SyncRespawnPlayer(Actor? actor, int health, int index)
    {
        if (spawnPoints.Length == 0 || !actor.Exists() || !actor.dead) return;
        var owned = new List<SpawnPoint>();
        foreach (var point in spawnPoints)
        {
            if (point.Exists() && point.owner == actor.team) owned.Add(point);
        }
        var chosen = owned.Count > 0 ? owned[WrapIndex(index, owned.Count)] : spawnPoints[WrapIndex(index, spawnPoints.Length)];
        if (!chosen.Exists()) return;
        actor.SpawnAt(chosen.GetSpawnPosition());
    }
}
