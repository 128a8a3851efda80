/*
 * Keeps a host's tweens and advances them from a hook. Tween.Start hands each new tween to Add,
 * and Step drops it once Advance returns false. Tweens added during a step wait in a second list,
 * so the running list does not grow while Step walks it.
 */
namespace Platform;

/// <summary>Per-host list of running tweens, stepped in start order in the tween phase.</summary>
internal sealed class TweenRunner : IHostModule
{
    private readonly List<Tween> running = new();
    private readonly List<Tween> added = new();
    private bool stepping;

    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in running)
            {
                // A cancelled tween stays listed until a step drops it.
                if (t.IsActive) n++;
            }
            foreach (var t in added)
            {
                if (t.IsActive) n++;
            }
            return n;
        }
    }

    public void Attach(Host host) => host.AddHook(HookPlace.Tweens, Step);

    public void Add(Tween tween)
    {
        // A tween started by a completion callback begins with the next frame's step.
        if (stepping) added.Add(tween);
        else running.Add(tween);
    }

    public int CancelAll(Transform target)
    {
        int n = 0;
        foreach (var list in new[] { running, added })
        {
            foreach (var t in list)
            {
                if (t.IsActive && t.Target == target)
                {
                    // Cancel only sets flags and leaves the lists intact, so a completion callback
                    // may get here in mid-step.
                    t.Cancel();
                    n++;
                }
            }
        }
        return n;
    }

    private void Step()
    {
        stepping = true;
        try
        {
            // Survivors slide down in order: if B of A, B, C ends, the list becomes A, C, C and
            // the last entry is cut.
            int kept = 0;
            for (int i = 0; i < running.Count; i++)
            {
                var t = running[i];
                if (t.Advance()) running[kept++] = t;
            }
            running.RemoveRange(kept, running.Count - kept);
        }
        finally
        {
            stepping = false;
        }
        if (added.Count > 0)
        {
            running.AddRange(added);
            added.Clear();
        }
    }
}
