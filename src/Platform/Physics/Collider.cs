using System.Numerics;
using Platform.PhysicsInternal;

namespace Platform;

/// <summary>
/// A collision shape on a scene object. It follows its transform, lies on its object's layer, and
/// moves with the nearest rigid body above it (its own object included). A disabled or inactive
/// collider takes no part in queries or the simulation from the next call on.
/// </summary>
public abstract class Collider : Behaviour, IProxyOwner, IMovedWatcher
{
    [Persist] private bool isTrigger;
    [Persist] private float friction = 0.6f;
    [Persist] private float bounciness;
    private ColliderProxy? proxy;
    internal int SeenPoseVersion = -1;
    internal PhysicsWorld? World;
    internal RigidBody? Body;
    /// <summary>The object's transform, kept while registered so the per-frame synchronisation reads one object less.</summary>
    internal Transform? SyncedTransform;

    int IProxyOwner.Layer => Owner.Layer;

    MovedTransforms IMovedWatcher.MovedFeed => World!.MovedFeed;

    /// <summary>Triggers report overlaps instead of blocking.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            if (proxy is null) return;
            World?.PlaceWaitingColliders();
            if (World is not null) World.Space.SetTrigger(proxy, value);
            else proxy.IsTrigger = value;
            Body?.MassChanged();
        }
    }

    /// <summary>Coulomb friction coefficient; a contact uses the mean of both sides.</summary>
    public float Friction
    {
        get => friction;
        set
        {
            friction = float.IsFinite(value) ? MathF.Max(0f, value) : friction;
            if (proxy is not null) proxy.Friction = friction;
        }
    }

    /// <summary>Restitution from 0 (no bounce) to 1; a contact uses the larger of both sides.</summary>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            bounciness = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : bounciness;
            if (proxy is not null) proxy.Bounciness = bounciness;
        }
    }

    /// <summary>The rigid body this collider moves with, if any.</summary>
    public RigidBody? AttachedBody => Body;

    /// <summary>World bounds as of the last synchronisation.</summary>
    public Bounds Bounds
    {
        get
        {
            var b = PosedProxy().Bounds;
            return Bounds.FromMinMax(b.Min, b.Max);
        }
    }

    internal ColliderProxy Proxy
    {
        get
        {
            if (proxy is not null) return proxy;
            proxy = new ColliderProxy(CreateShape(), Id)
            {
                Owner = this,
                UserData = this,
                IsTrigger = isTrigger,
                Friction = friction,
                Bounciness = bounciness,
            };
            ApplyShape(proxy.Shape);
            return proxy;
        }
    }

    internal bool Registered => World is not null;

    /// <summary>The proxy where readers of this collider alone expect it: at its transform when unregistered, with its body when placed.</summary>
    private protected ColliderProxy PosedProxy()
    {
        var p = Proxy;
        if (World is null) p.SetPose(CurrentPose());
        else if (Body is { } body && body.State.CollidersWaiting) World.PlaceWaitingColliders();
        return p;
    }

    /// <summary>Told by the object when its layer changes: the broad phase keeps a copy of it.</summary>
    internal void LayerChanged()
    {
        if (proxy is null) return;
        proxy.LayerChanged();
        proxy.Body?.ColliderLayersChanged();
        if (World is null) return;
        World.PlaceWaitingColliders();
        World.Space.ColliderLayerChanged(proxy);
    }

    private protected abstract Shape CreateShape();

    /// <summary>Copies the component's settings into its shape.</summary>
    private protected abstract void ApplyShape(Shape shape);

    /// <summary>Called by setters of shape settings.</summary>
    private protected void ShapeChanged()
    {
        if (proxy is null) return;
        World?.PlaceWaitingColliders();
        ApplyShape(proxy.Shape);
        proxy.ShapeEdited();
        if (World is not null)
        {
            World.Space.MoveCollider(proxy, CurrentPose());
            SeenPoseVersion = Transform.PoseVersion;
        }
        Body?.MassChanged();
    }

    internal virtual Pose CurrentPose()
    {
        var t = Transform;
        return new Pose(t.Position, t.Rotation, t.LossyScale);
    }

    protected override void OnEnabled() => Owner.Host.Module<PhysicsWorld>().Register(this);

    protected override void OnDisabled() => World?.Unregister(this);

    /// <summary>The point on this collider nearest to a world point (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        return PosedProxy().Shape.ClosestPoint(point);
    }

    /// <summary>A ray against this collider alone, whatever its layer or flags.</summary>
    public bool Raycast(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        var p = PosedProxy();
        var dir = ray.Direction;
        if (dir == Vector3.Zero || float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        if (!p.Shape.Raycast(ray.Origin, dir, float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance, out float t, out var n)) return false;
        hit = new RayHit(new QueryHit { Proxy = p, Distance = t, Normal = n, Point = ray.Origin + dir * t });
        return true;
    }
}
