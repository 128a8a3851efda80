namespace Platform;

/// <summary>
/// A move of a transform's position from one point to another over a duration, shaped by an
/// ease, stepped in the tween phase of each frame (after animation). At the end the position is
/// exactly the target and the completion callback runs once. Cancelling stops it where it is
/// without the callback; a tween whose object is destroyed ends silently.
/// </summary>
public sealed class Tween
{
    private Action? onComplete;
    private double elapsed;

    private Tween(Transform target, Vector3 from, Vector3 to, float duration, Ease ease, bool local)
    {
        Target = target;
        From = from;
        To = to;
        Duration = duration;
        Ease = ease;
        Local = local;
    }

    public Transform Target { get; }

    public Vector3 From { get; }

    public Vector3 To { get; }

    public float Duration { get; }

    public Ease Ease { get; }

    /// <summary>Moves the local position (relative to the parent) instead of the world position.</summary>
    public bool Local { get; }

    /// <summary>Runs on unscaled time, so it moves while the game is paused.</summary>
    public bool UnscaledTime { get; private set; }

    public float Elapsed => (float)elapsed;

    public bool IsActive { get; private set; } = true;

    public bool IsComplete { get; private set; }

    public bool IsCancelled { get; private set; }

    /// <summary>Moves the world position from where it is now to a point.</summary>
    public static Tween Move(Transform target, Vector3 to, float duration, Ease ease = Ease.Linear) =>
        Start(target, target.Position, to, duration, ease, local: false);

    /// <summary>Moves the world position from a point to a point; the object jumps to the start at once.</summary>
    public static Tween Move(Transform target, Vector3 from, Vector3 to, float duration, Ease ease = Ease.Linear)
    {
        target.Position = from;
        return Start(target, from, to, duration, ease, local: false);
    }

    /// <summary>Moves the local position from where it is now to a point.</summary>
    public static Tween MoveLocal(Transform target, Vector3 to, float duration, Ease ease = Ease.Linear) =>
        Start(target, target.LocalPosition, to, duration, ease, local: true);

    /// <summary>Cancels every running tween of a transform; returns how many.</summary>
    public static int CancelAll(Transform target) => Host.RequireCurrent().Module<TweenRunner>().CancelAll(target);

    /// <summary>Running tweens of this host.</summary>
    public static int ActiveCount => Host.RequireCurrent().Module<TweenRunner>().ActiveCount;

    /// <summary>Sets the completion callback, run once when the end is reached.</summary>
    public Tween OnComplete(Action callback)
    {
        onComplete = callback;
        return this;
    }

    public Tween UseUnscaledTime(bool unscaled = true)
    {
        UnscaledTime = unscaled;
        return this;
    }

    /// <summary>Stops the move where it is; the completion callback does not run.</summary>
    public void Cancel()
    {
        if (!IsActive) return;
        IsActive = false;
        IsCancelled = true;
    }

    private static Tween Start(Transform target, Vector3 from, Vector3 to, float duration, Ease ease, bool local)
    {
        if (!target.Exists()) throw new ArgumentException("Cannot tween a destroyed transform.", nameof(target));
        if (!float.IsFinite(duration) || duration < 0f)
        {
            Log.Warning($"Tween of '{target.Name}': duration {duration} read as 0.");
            duration = 0f;
        }
        var tween = new Tween(target, from, to, duration, ease, local);
        target.Owner.Host.Module<TweenRunner>().Add(tween);
        return tween;
    }

    /// <summary>One step; false once the tween is over.</summary>
    internal bool Advance()
    {
        if (!IsActive) return false;
        if (!Target.Exists())
        {
            IsActive = false;
            return false;
        }
        elapsed += UnscaledTime ? Clock.UnscaledDeltaTime : Clock.DeltaTime;
        // Sums of frame steps fall a hair short of round durations; a millionth of a second is close enough.
        float t = elapsed >= Duration - 1e-6 ? 1f : (float)(elapsed / Duration);
        var p = t >= 1f ? To : Mathx.LerpUnclamped(From, To, EaseCurves.Evaluate(Ease, t));
        if (Local) Target.LocalPosition = p;
        else Target.Position = p;
        if (t < 1f) return true;
        IsActive = false;
        IsComplete = true;
        try
        {
            onComplete?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        return false;
    }
}
