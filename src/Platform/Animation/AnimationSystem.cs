namespace Platform;

/// <summary>Per-host animation step: every enabled animator, in creation order, in the animation phase.</summary>
internal sealed class AnimationSystem : IHostModule
{
    private readonly List<Animator?> animators = new();
    private readonly List<Animator> pending = new();
    private bool holes;
    private bool stepping;

    /// <summary>Reused for finding look-at handlers, so the pass does not allocate.</summary>
    internal readonly List<ILookAtPass> LookAtScratch = new();

    public void Attach(Host host) => host.AddHook(HookPlace.AnimationEvaluation, Step);

    public void Add(Animator animator)
    {
        if (stepping)
        {
            // Enabled by an event or a look-at handler: joins from the next frame on.
            if (!pending.Contains(animator)) pending.Add(animator);
            return;
        }
        if (animators.Contains(animator)) return;
        // Ids grow with creation, so this keeps creation order.
        int i = animators.Count;
        while (i > 0 && (animators[i - 1]?.Id ?? int.MinValue) > animator.Id) i--;
        animators.Insert(i, animator);
    }

    public void Remove(Animator animator)
    {
        pending.Remove(animator);
        int i = animators.IndexOf(animator);
        if (i < 0) return;
        animators[i] = null;
        holes = true;
    }

    private void Step()
    {
        stepping = true;
        int count = animators.Count;
        for (int i = 0; i < count; i++)
        {
            var a = animators[i];
            if (a == null || !a.IsActiveAndEnabled) continue;
            try
            {
                a.Evaluate();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        stepping = false;
        if (holes)
        {
            animators.RemoveAll(a => a == null);
            holes = false;
        }
        if (pending.Count > 0)
        {
            foreach (var a in pending) Add(a);
            pending.Clear();
        }
    }
}
