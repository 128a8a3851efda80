namespace Game;

/// <summary>
/// A one-shot countdown on the game clock, kept by its owner as a field. It never calls back:
/// the owner starts, polls and stops it. <see cref="Done"/> reports the end one poll late so that
/// a caller polling once per frame sees exactly one extra false; <see cref="TrueDone"/> does not.
/// </summary>
/// <remarks>Lives in namespace Game so that game code sees it before System.Action.</remarks>
public sealed class Action
{
    public float lifetime;
    public float end;
    public bool lied = true;

    public Action(float lifetime)
    {
        this.lifetime = lifetime;
    }

    public void Start()
    {
        end = Clock.Time + lifetime;
        lied = false;
    }

    public void StartLifetime(float lifetime)
    {
        this.lifetime = lifetime;
        Start();
    }

    public void Stop()
    {
        end = 0f;
        lied = true;
    }

    public float Remaining() => end - Clock.Time;

    /// <summary>0 at the start of a run, 1 at and after its end; 1 for a zero lifetime instead of a division by zero.</summary>
    public float Ratio()
    {
        if (lifetime == 0f) return 1f;
        return Math.Clamp(1f - (end - Clock.Time) / lifetime, 0f, 1f);
    }

    public bool TrueDone() => Clock.Time >= end;

    public bool Done()
    {
        if (Clock.Time < end) return false;
        if (lied) return true;
        lied = true;
        return false;
    }
}
