namespace Platform;

/// <summary>The state a layer plays now and how far: normalized time 1 is the end of the clip (it grows past 1 while looping).</summary>
public readonly record struct AnimatorStateInfo(string Name, string Tag, int Layer, float NormalizedTime, float Length, float Speed, bool Loop)
{
    public bool IsName(string name) => Name == name;

    public bool IsTag(string tag) => Tag == tag;
}
