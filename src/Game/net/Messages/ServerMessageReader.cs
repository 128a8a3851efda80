namespace Game.Net;

/// <summary>
/// Reads the battle server's messages into checked entries. Reads past the end of a message give
/// zeros, so a counted list stops where its next entry is not all there. An entry with a
/// non-finite number, a team or owner outside the known ones or a weapon slot out of range is
/// skipped, and the message logs one warning for all it skipped; rotations are normalised, and a
/// zero rotation reads as none. The lists are kept and refilled, so steady traffic reads without
/// allocating.
/// </summary>
public sealed partial class ServerMessageReader
{
    /// <summary>Weapon slots a soldier has; the slot byte 201 to 255 means none.</summary>
    public const int SLOT_COUNT = 5;

    public const int NO_SLOT_FROM = 201;

    /// <summary>Victims read at most from one explosion.</summary>
    public const int MAX_EXPLOSION_VICTIMS = 69;

    /// <summary>Ids read at most from one scene-object deletion.</summary>
    public const int MAX_DELETIONS = 100;

    /// <summary>Ammunition amounts in a pickup's effect, one per weapon slot.</summary>
    public const int AMMO_AMOUNTS = 5;

    public readonly List<RoomPlayerEntry> Players = new();
    public readonly List<PlayerStatusEntry> Statuses = new();
    public readonly List<NumberedPlace> Places = new();
    public readonly List<CaptureState> Captures = new();
    public readonly List<VehiclePose> Poses = new();
    public readonly List<VehicleSpawnOrder> VehicleSpawns = new();
    public readonly List<SeatEntry> Seats = new();
    public readonly List<int> Ids = new();
    public readonly List<ExplosionVictim> Victims = new();
    public readonly int[] Ammo = new int[AMMO_AMOUNTS];

    /// <summary>Entries skipped by the last read.</summary>
    public int Skipped { get; private set; }

    private string reading = "";

    private void Begin(string message)
    {
        reading = message;
        Skipped = 0;
    }

    private void Skip() => Skipped++;

    /// <summary>Logs once for every entry the message lost.</summary>
    private void End()
    {
        if (Skipped > 0) Log.Warning("[NetWork]: " + reading + ": skipped " + Skipped + " bad entries");
    }

    private static bool Fits(MsgStream msg, int bytes) => msg.stream.Readable(bytes);

    public static bool IsTeam(int team) => team is 0 or 1;

    public static bool IsOwner(int owner) => owner is -1 or 0 or 1;

    private static bool Finite(float value) => float.IsFinite(value);

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static Vector3 ReadPoint(MsgStream msg) => new(msg.Float(), msg.Float(), msg.Float());

    private static Vector3 ReadShortPoint(MsgStream msg) => new(msg.ShortFloat(), msg.ShortFloat(), msg.ShortFloat());

    private static Quaternion ReadRotation(MsgStream msg) => new(msg.Float(), msg.Float(), msg.Float(), msg.Float());

    /// <summary>
    /// A usable rotation, made unit length; false only for a non-finite one. A zero rotation (or
    /// one too short to carry a direction) is no rotation: servers fill the fields they do not
    /// track with zeros, and the rest of the entry must still apply.
    /// </summary>
    public static bool TryNormalise(ref Quaternion q)
    {
        if (!float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z) || !float.IsFinite(q.W)) return false;
        double lengthSquared = (double)q.X * q.X + (double)q.Y * q.Y + (double)q.Z * q.Z + (double)q.W * q.W;
        if (!(lengthSquared > 1e-12))
        {
            q = Quaternion.Identity;
            return true;
        }
        float inverse = (float)(1.0 / Math.Sqrt(lengthSquared));
        q = new Quaternion(q.X * inverse, q.Y * inverse, q.Z * inverse, q.W * inverse);
        return true;
    }

    /// <summary>The slot byte as a slot, -1 for none; false for a slot the soldier does not have.</summary>
    public static bool TrySlot(int raw, out int slot)
    {
        slot = raw >= NO_SLOT_FROM ? -1 : raw;
        return slot == -1 || slot < SLOT_COUNT;
    }
}
