namespace Platform;

/// <summary>A light source's settings (the day and night look changes intensities and colours).</summary>
public sealed class Light : Behaviour
{
    [Persist] private LightType type = LightType.Point;
    [Persist] private Color color = Color.White;
    [Persist] private float intensity = 1f;
    [Persist] private float range = 10f;
    [Persist] private float spotAngle = 30f;
    [Persist] private LightShadows shadows = LightShadows.None;
    [Persist] private int cullingMask = -1;

    public LightType Type
    {
        get => type;
        set => type = value;
    }

    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Brightness, never below 0.</summary>
    public float Intensity
    {
        get => intensity;
        set => intensity = float.IsFinite(value) ? MathF.Max(0f, value) : intensity;
    }

    /// <summary>Reach of point and spot lights in world units.</summary>
    public float Range
    {
        get => range;
        set => range = float.IsFinite(value) ? MathF.Max(0f, value) : range;
    }

    /// <summary>Full cone angle of a spot light in degrees.</summary>
    public float SpotAngle
    {
        get => spotAngle;
        set => spotAngle = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : spotAngle;
    }

    public LightShadows Shadows
    {
        get => shadows;
        set => shadows = value;
    }

    public int CullingMask
    {
        get => cullingMask;
        set => cullingMask = value;
    }
}
