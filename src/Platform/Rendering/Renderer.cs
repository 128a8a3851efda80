namespace Platform;

/// <summary>
/// Something that would be drawn: an on/off switch, world bounds, materials, and whether a
/// camera sees it. Materials are shared until <see cref="Material"/> is read, which gives this
/// renderer its own copy.
/// </summary>
public abstract class Renderer : Behaviour
{
    private static readonly Bounds UnitBounds = new(Vector3.Zero, Vector3.One);

    [Persist] private Material?[] sharedMaterials = Array.Empty<Material?>();
    [Persist] private Bounds localBounds = UnitBounds;
    [Persist] private bool localBoundsSet;

    // Copies this renderer made of shared materials, slot by slot; never copied by instantiate,
    // so a copy of the object makes its own.
    private Material?[]? instances;

    private int cachedPose = -1;
    private Bounds cachedLocalBounds;
    private Bounds cachedWorldBounds;

    /// <summary>The first shared material; setting it replaces slot 0 without copying.</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set => SetSlot(0, value, owned: false);
    }

    /// <summary>The shared materials (a copy of the list); setting replaces them all.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])sharedMaterials.Clone();
        set
        {
            sharedMaterials = (Material?[])(value ?? Array.Empty<Material?>()).Clone();
            instances = null;
        }
    }

    public int MaterialCount => sharedMaterials.Length;

    /// <summary>
    /// This renderer's own copy of the first material, made on first access and kept from then
    /// on, so changing it leaves every other user of the shared material alone. Assigning makes
    /// the given material this renderer's own.
    /// </summary>
    public Material? Material
    {
        get => sharedMaterials.Length > 0 ? InstanceAt(0) : null;
        set => SetSlot(0, value, owned: true);
    }

    /// <summary>This renderer's own copies of all its materials (see <see cref="Material"/>).</summary>
    public Material?[] Materials
    {
        get
        {
            var result = new Material?[sharedMaterials.Length];
            for (int i = 0; i < result.Length; i++) result[i] = InstanceAt(i);
            return result;
        }
        set
        {
            sharedMaterials = (Material?[])(value ?? Array.Empty<Material?>()).Clone();
            instances = (Material?[])sharedMaterials.Clone();
        }
    }

    /// <summary>Bounds in the object's own space; a unit cube unless set or given by the mesh.</summary>
    public Bounds LocalBounds
    {
        get => localBoundsSet ? localBounds : DefaultLocalBounds() ?? UnitBounds;
        set
        {
            localBounds = value;
            localBoundsSet = true;
        }
    }

    /// <summary>Axis-aligned world bounds around the local bounds as the transform places them.</summary>
    public virtual Bounds Bounds
    {
        get
        {
            var t = BoundsTransform;
            var local = LocalBounds;
            var m = t.LocalToWorld;
            int pose = t.PoseVersion;
            if (pose == cachedPose && local == cachedLocalBounds) return cachedWorldBounds;
            cachedWorldBounds = TransformBounds(local, m);
            cachedPose = pose;
            cachedLocalBounds = local;
            return cachedWorldBounds;
        }
    }

    /// <summary>Whether any enabled camera whose culling mask holds this object's layer has the bounds in view.</summary>
    public bool IsVisible => IsActiveAndEnabled && Owner.Host.Module<CameraRegistry>().AnyCameraSees(this);

    /// <summary>Whether that camera (enabled or not) would see this renderer: layer in its mask and bounds in its view.</summary>
    public bool IsVisibleFrom(Camera camera) =>
        IsActiveAndEnabled && camera.Exists() && camera.Sees(Owner.Layer, Bounds);

    /// <summary>The transform whose pose places the bounds.</summary>
    protected virtual Transform BoundsTransform => Transform;

    /// <summary>Bounds the renderer takes from its data (a mesh) when none were set; null for the unit cube.</summary>
    protected virtual Bounds? DefaultLocalBounds() => null;

    internal static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        var center = Mathx.TransformPoint(local.Center, m);
        var e = local.Extents;
        var extents = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(center, extents * 2f);
    }

    private Material? InstanceAt(int slot)
    {
        var shared = sharedMaterials[slot];
        if (shared == null) return null;
        if (instances != null && slot < instances.Length && ReferenceEquals(instances[slot], shared)) return shared;
        var origin = shared.InstanceOf ?? shared;
        var copy = new Material(shared) { Name = origin.Name + " (Instance)", InstanceOf = origin };
        SetSlot(slot, copy, owned: true);
        return copy;
    }

    private void SetSlot(int slot, Material? material, bool owned)
    {
        if (sharedMaterials.Length <= slot) Array.Resize(ref sharedMaterials, slot + 1);
        sharedMaterials[slot] = material;
        if (owned)
        {
            if (instances == null || instances.Length < sharedMaterials.Length)
                Array.Resize(ref instances, sharedMaterials.Length);
            instances[slot] = material;
        }
        else if (instances != null && slot < instances.Length)
        {
            instances[slot] = null;
        }
    }
}
