namespace Platform;

/// <summary>
/// A named piece of animation: a length, whether it loops, and events at times into it. The
/// pose itself is not kept; playing a state plays its clip's time line and fires its events.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationEvent> events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        if (!float.IsFinite(length) || length < 0f)
            throw new ArgumentOutOfRangeException(nameof(length), length, "A clip length is a finite number of seconds, not below 0.");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds at speed 1.</summary>
    public float Length { get; }

    public bool Loop { get; set; }

    /// <summary>Events in time order (equal times in the order they were added).</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Adds an event; a time outside the clip is moved to its nearer end with a warning.</summary>
    public AnimationClip AddEvent(float time, string functionName, object? argument = null)
    {
        if (string.IsNullOrEmpty(functionName))
        {
            Log.Error($"Clip '{Name}': an animation event needs a method name; event ignored.");
            return this;
        }
        if (!float.IsFinite(time) || time < 0f || time > Length)
        {
            float clamped = float.IsFinite(time) ? Math.Clamp(time, 0f, Length) : 0f;
            Log.Warning($"Clip '{Name}': event {functionName} at {time} s lies outside the clip; moved to {clamped} s.");
            time = clamped;
        }
        int i = events.Count;
        while (i > 0 && events[i - 1].Time > time) i--;
        events.Insert(i, new AnimationEvent(time, functionName, argument));
        return this;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s{(Loop ? ", loop" : "")})";
}
