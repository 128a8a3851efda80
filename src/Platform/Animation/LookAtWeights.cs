namespace Platform;

/// <summary>How strongly the look-at pass turns the body towards its target: overall, body, head, eyes, and how far joints may go (clamp).</summary>
public readonly record struct LookAtWeights(float Weight, float Body, float Head, float Eyes, float Clamp)
{
    public static LookAtWeights None => default;
}
