namespace Platform;

/// <summary>A box that captures its surroundings for reflections; its size decides where it applies.</summary>
public sealed class ReflectionProbe : Behaviour
{
    [Persist] private Vector3 size = new(10f, 10f, 10f);
    [Persist] private Vector3 center;
    [Persist] private float intensity = 1f;

    public Vector3 Size
    {
        get => size;
        set => size = Vector3.Max(value, Vector3.Zero);
    }

    /// <summary>The box centre relative to the probe's position.</summary>
    public Vector3 Center
    {
        get => center;
        set => center = value;
    }

    public float Intensity
    {
        get => intensity;
        set => intensity = MathF.Max(0f, value);
    }

    /// <summary>The box in world space (not rotated).</summary>
    public Bounds Bounds => new(Transform.Position + center, size);

    public int RenderCount { get; private set; }

    /// <summary>Captures the surroundings now; nothing is drawn, the capture is counted.</summary>
    public int RenderProbe() => ++RenderCount;
}
