namespace Game.Battle;

/// <summary>
/// A place where soldiers of its owner's side enter the battle. Plain spawn points keep their
/// authored owner for the whole match; capture points change hands.
/// </summary>
public partial class SpawnPoint : Behaviour
{
    /// <summary>0 blue, 1 red, -1 unowned.</summary>
    public int owner = -1;

    /// <summary>Radius of the disc around the point in which a soldier enters when no positions are set.</summary>
    public const float RANDOM_SPAWN_RADIUS = 3f;

    /// <summary>How far above the chosen spot the ground probe starts.</summary>
    public const float GROUND_PROBE_HEIGHT = 3f;

    public const float SPAWN_POINT_GOTO_RADIUS = 5f;

    /// <summary>Upper end of the squad sizes formed when soldiers arrive here together.</summary>
    public int maxSquadSize = 5;

    /// <summary>The neighbouring points in the level's chain of points.</summary>
    public List<SpawnPoint> adjacentSpawnPoints = new();

    /// <summary>Parent of the exact spawn positions (its children); none lets soldiers appear around the point.</summary>
    public Transform? spawnpointContainer;

    protected override void OnWake() => HideRenderersUnder(spawnpointContainer);

    /// <summary>The exact spawn positions carry marker meshes that only the level editor shows.</summary>
    protected static void HideRenderersUnder(Transform? container)
    {
        if (container == null) return;
        foreach (var renderer in container.Owner.GetComponentsInChildren<Renderer>(true)) renderer.Enabled = false;
    }

    /// <summary>Where the next soldier enters the battle.</summary>
    public virtual Vector3 GetSpawnPosition()
    {
        if (spawnpointContainer == null || spawnpointContainer.ChildCount == 0) return RandomPositionNearby();
        return spawnpointContainer.GetChild(Rng.Range(0, spawnpointContainer.ChildCount)).Position;
    }

    /// <summary>A spot up to 3 m from the point, put down on whatever lies below it.</summary>
    protected Vector3 RandomPositionNearby()
    {
        var u = Rng.InsideUnitSphere;
        var p = Transform.Position + new Vector3(RANDOM_SPAWN_RADIUS * u.X, 0f, RANDOM_SPAWN_RADIUS * u.Z);
        if (Physics.Raycast(p + new Vector3(0f, GROUND_PROBE_HEIGHT, 0f), -Vector3.UnitY, out var hit)) return hit.Point;
        return p;
    }

    /// <summary>A plain spawn point is never safe: soldiers may always be sent from it to the front.</summary>
    public virtual bool IsSafe() => false;

    /// <summary>How close soldiers sent to this point must come.</summary>
    public virtual float GotoRadius() => SPAWN_POINT_GOTO_RADIUS;

    /// <summary>True when a neighbour has another owner.</summary>
    public virtual bool IsFrontLine()
    {
        foreach (var neighbour in adjacentSpawnPoints)
        {
            if (neighbour.Exists() && neighbour.owner != owner) return true;
        }
        return false;
    }
}
