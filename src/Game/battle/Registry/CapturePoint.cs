namespace Game.Battle;

/// <summary>
/// A spawn point with a flag that the sides take by standing near it. Offline it runs its own
/// capture arithmetic once a second; online it shows the state the battle server reports.
/// </summary>
public partial class CapturePoint : SpawnPoint
{
    /// <summary>The point's number on the battle server.</summary>
    public int syncID;

    public const float UPDATE_RATE = 1.0f;
    public const float CAPTURE_RATE_PER_PERSON = CaptureArithmetic.CAPTURE_RATE_PER_PERSON;
    public const int HQ_QUALITY_LEVEL = 5;
    public const float CONTESTED_SPAWNPOINT_SAFE_DOT = 0.8f;

    /// <summary>How long a point counts as unsafe after an enemy was in range.</summary>
    public const float UNSAFE_TIME = 10f;

    /// <summary>Share of the capture range within which sent soldiers have arrived.</summary>
    public const float GOTO_RANGE_FACTOR = 0.9f;

    /// <summary>The full capture value the server reports.</summary>
    public const float SERVER_FULL_CAPTURE = 5f;

    public Transform? contestedSpawnpointContainer;
    [NonSerialized] public Vector3[] contestedSpawnpointFlatDirection = Array.Empty<Vector3>();
    [NonSerialized] public bool[] contestedSpawnpointIsSafe = Array.Empty<bool>();

    /// <summary>Soldiers strictly within this many metres count.</summary>
    public float captureRange = 10f;

    /// <summary>False freezes the capture arithmetic; the point still tints and counts at the start.</summary>
    public bool canBeCaptured = true;

    /// <summary>The pole's moving part; its local height shows the capture state.</summary>
    public Transform? flagParent;

    public SceneObject? lqFlag;
    public SceneObject? hqFlag;

    /// <summary>Offline capture state of the owner, 0 to 1.</summary>
    public float control = 1f;

    /// <summary>The side whose control is being built up; offline always the owner.</summary>
    [NonSerialized] public int pendingOwner;

    [NonSerialized] public Renderer? flagRenderer;
    [NonSerialized] public bool isContested;
    [NonSerialized] public Action unsafeAction = new(UNSAFE_TIME);
    [NonSerialized] public bool playerWasInRadius;

    /// <summary>Online capture progress from the server, 0 to 5.</summary>
    [NonSerialized] public float capturing;

    /// <summary>
    /// Raised with the change of flags held by blue and red whenever a point changes hands, and
    /// whether the server ordered it; the score bar keeps the counts.
    /// </summary>
    public static event System.Action<int, int, bool>? FlagsHeldChanged;

    static CapturePoint() => Host.ProcessReset += () => FlagsHeldChanged = null;

    protected override void OnWake()
    {
        base.OnWake();
        SetUpContestedPositions();
        if (lqFlag.Exists())
        {
            lqFlag.SetActive(true);
            flagRenderer = lqFlag.GetComponent<Renderer>();
        }
        // The detailed flag belongs to a quality level the game never selects.
        if (hqFlag.Exists()) hqFlag.SetActive(false);
    }

    protected override void OnStart()
    {
        if (BattleServer.isnetwork)
        {
            // A neutral point waits for the server; an owned one shows a full flag at once.
            if (owner != CaptureArithmetic.NEUTRAL) SyncStatus(SERVER_FULL_CAPTURE, owner);
            return;
        }

        var settings = GameManager.instance;
        bool reverse = settings.Exists() && settings.reverseMode;
        bool assault = settings.Exists() && settings.assaultMode;
        TakeOwnership(CaptureArithmetic.StartOwner(owner, reverse), firstOfMatch: true);
        if (owner == CaptureArithmetic.NEUTRAL)
        {
            if (assault) SetOwner(1);
            else control = 0f;
        }
        CallRepeating(nameof(UpdateOwner), UPDATE_RATE, UPDATE_RATE);
    }

    /// <summary>True once no enemy has been in range for 10 s.</summary>
    public override bool IsSafe() => unsafeAction.TrueDone();

    public override float GotoRadius() => GOTO_RANGE_FACTOR * captureRange;

    private void TintFlag(int team)
    {
        var material = flagRenderer != null ? flagRenderer.Material : null;
        if (material != null) material.Color = ColorScheme.FlagColor(team);
    }

    private static void ReportFlags(CaptureArithmetic.FlagDelta delta, bool fromServer)
    {
        if (!delta.IsZero) FlagsHeldChanged?.Invoke(delta.Blue, delta.Red, fromServer);
    }
}
