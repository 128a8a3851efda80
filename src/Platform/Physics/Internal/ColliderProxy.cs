using System.Numerics;
using System.Runtime.CompilerServices;

namespace Platform.PhysicsInternal;

/// <summary>What a proxy reads from its owner (the layer, read again once the owner reports a change).</summary>
internal interface IProxyOwner
{
    int Layer { get; }
}

/// <summary>
/// The simulation's record of one collider: its shape in world space, flags, material, the body
/// it belongs to and the broad phase's bookkeeping.
/// </summary>
internal sealed class ColliderProxy
{
    public ColliderProxy(Shape shape, long order)
    {
        Shape = shape;
        Order = order;
    }

    public readonly Shape Shape;

    /// <summary>Creation order: ties and iteration follow it so results are deterministic.</summary>
    public readonly long Order;

    public IProxyOwner? Owner
    {
        get => owner;
        set
        {
            owner = value;
            knownLayer = -1;
        }
    }

    public object? UserData;

    public int FixedLayer
    {
        get => fixedLayer;
        set
        {
            fixedLayer = value;
            knownLayer = -1;
        }
    }
    public bool Enabled = true;
    public bool IsTrigger;
    /// <summary>A moving collider without a body (character mover): counts as a body for triggers.</summary>
    public bool ActsAsBody;
    public float Friction = 0.6f;
    public float Bounciness;

    /// <summary>The body this collider moves with, if any.</summary>
    public BodyState? Body;

    /// <summary>Placement relative to the body's origin (rotation in body frame, scale absolute).</summary>
    public Vector3 BodyLocalPosition;
    public Quaternion BodyLocalRotation = Quaternion.Identity;
    public Vector3 WorldScale = Vector3.One;

    /// <summary>
    /// The owner's layer, read from it once and kept until <see cref="LayerChanged"/>: the step and
    /// the queries read it per candidate, and going through the owner each time costs two cold loads.
    /// </summary>
    public int Layer => knownLayer >= 0 ? knownLayer : ReadLayer();

    private IProxyOwner? owner;
    private int fixedLayer;
    /// <summary>The layer as last read, or -1 until it is read again (one write: safe to race on).</summary>
    private int knownLayer = -1;

    private int ReadLayer()
    {
        int layer = owner?.Layer ?? fixedLayer;
        knownLayer = layer;
        return layer;
    }

    /// <summary>Told when the owner's layer changed: the next read takes it from the owner again.</summary>
    public void LayerChanged() => knownLayer = -1;

    public Aabb Bounds => Shape.Bounds;

    public bool InSpace => Slot >= 0;

    // Broad phase bookkeeping.
    internal int Slot = -1;
    internal int Stamp;
    internal int CellMinX, CellMinZ, CellMaxX, CellMaxZ;
    internal bool Oversize;
    /// <summary>The layer's mask bit as of the last add or layer change: a move re-files the entry without asking the owner.</summary>
    internal int GridLayerBit;
    /// <summary>For a collider filed in one cell: where its entry stands in that cell's bucket (checked before use).</summary>
    internal int EntryIndex = -1;
    /// <summary>The bounds grown by a margin, as stored in the grid: small moves inside it cost nothing.</summary>
    internal Aabb FatBounds;

    /// <summary>Moves on whenever the shape's world geometry may have changed: results cached under an older stamp are stale.</summary>
    internal int PoseStamp;

    /// <summary>A trigger's pair results of the last step.</summary>
    internal TriggerPairMemo? PairMemo;

    private Pose placedAt;
    private bool placed;

    /// <summary>
    /// Places the shape; false when it already stood at exactly this pose (same bits), so its world
    /// data, bounds and stamp stay as they are.
    /// </summary>
    public bool SetPose(in Pose pose)
    {
        if (placed && SamePose(pose, placedAt)) return false;
        Shape.SetPose(pose);
        placedAt = pose;
        placed = true;
        PoseStamp++;
        return true;
    }

    /// <summary>The shape's own settings changed: the next placement recomputes it even at the same pose.</summary>
    public void ShapeEdited()
    {
        placed = false;
        PoseStamp++;
    }

    /// <summary>Same bits, compared as the five words a pose is made of (no call for a general byte compare).</summary>
    private static bool SamePose(in Pose a, in Pose b)
    {
        ref byte x = ref Unsafe.As<Pose, byte>(ref Unsafe.AsRef(in a));
        ref byte y = ref Unsafe.As<Pose, byte>(ref Unsafe.AsRef(in b));
        return Word(ref x, 0) == Word(ref y, 0) && Word(ref x, 8) == Word(ref y, 8) && Word(ref x, 16) == Word(ref y, 16)
            && Word(ref x, 24) == Word(ref y, 24) && Word(ref x, 32) == Word(ref y, 32);
    }

    private static ulong Word(ref byte start, int offset) => Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref start, offset));

    public override string ToString() => $"{Shape.Kind}#{Order}";
}
