/*
 * Shapes a tween's linear progress with polynomial and cosine curves; Tween.Advance feeds the
 * result to an unclamped lerp between its two points.
 */
namespace Platform;

/// <summary>How a tween's progress is shaped over its time.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
}

public static class EaseCurves
{
    /// <summary>The eased progress for a linear progress t in [0, 1]; 0 maps to 0 and 1 to 1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Beyond [0, 1] the polynomials would turn back or overshoot: OutQuad at 1.5 would give
        // 0.75.
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad:
                // Two mirrored halves that meet at 0.5: t = 0.25 gives 0.125 and t = 0.75 gives
                // 0.875.
                return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                float u = 1f - t;
                return 1f - u * u * u;
            case Ease.InOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f - 4f * (1f - t) * (1f - t) * (1f - t);
            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine:
                return 0.5f - 0.5f * MathF.Cos(t * MathF.PI);
            // Linear lands here, as does a value outside the enum.
            default:
                return t;
        }
    }
}
