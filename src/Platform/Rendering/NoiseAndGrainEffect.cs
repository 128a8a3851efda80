namespace Platform;

/// <summary>Film noise and grain over a camera's picture (the night-vision look).</summary>
public sealed class NoiseAndGrainEffect : ImageEffect
{
    [Persist] private float intensity = 1f;
    [Persist] private float grainSize = 1f;

    public float Intensity
    {
        get => intensity;
        set => intensity = MathF.Max(0f, value);
    }

    public float GrainSize
    {
        get => grainSize;
        set => grainSize = MathF.Max(0f, value);
    }
}
