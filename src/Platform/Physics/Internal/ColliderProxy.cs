using System.Numerics;

namespace Platform.PhysicsInternal;

/// <summary>What a proxy reads live from its owner (the layer can change at any time).</summary>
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

    public IProxyOwner? Owner;
    public object? UserData;
    public int FixedLayer;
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

    public int Layer => Owner?.Layer ?? FixedLayer;

    public Aabb Bounds => Shape.Bounds;

    public bool InSpace => Slot >= 0;

    // Broad phase bookkeeping.
    internal int Slot = -1;
    internal int Stamp;
    internal int CellMinX, CellMinZ, CellMaxX, CellMaxZ;
    internal bool Oversize;
    /// <summary>The bounds grown by a margin, as stored in the grid: small moves inside it cost nothing.</summary>
    internal Aabb FatBounds;

    public void SetPose(in Pose pose) => Shape.SetPose(pose);

    public override string ToString() => $"{Shape.Kind}#{Order}";
}
