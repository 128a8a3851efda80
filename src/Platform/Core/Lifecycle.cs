namespace Platform;

/// <summary>
/// Wakes, enables, starts, steps, disables and destroys behaviours in the host's order.
/// Per-frame lists hold only the behaviours whose type overrides that step, in wake order.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Host host;
    private readonly BehaviourList frameList = new(BehaviourList.Kind.Frame);
    private readonly BehaviourList physicsList = new(BehaviourList.Kind.Physics);
    private readonly BehaviourList lateList = new(BehaviourList.Kind.Late);
    private readonly BehaviourList guiList = new(BehaviourList.Kind.Gui);
    private readonly List<Behaviour> startQueue = new();
    private readonly List<Behaviour> startScratch = new();
    private readonly List<Behaviour> batch = new();
    private readonly Stack<List<SceneObject>> objectLists = new();
    private int batchDepth;

    public Lifecycle(Host host) => this.host = host;

    public bool InBatch => batchDepth > 0;

    public void BeginBatch() => batchDepth++;

    /// <summary>Ends a creation batch: wakes every behaviour of it, then enables them, before any starts.</summary>
    public void EndBatch()
    {
        if (--batchDepth > 0) return;
        if (batch.Count == 0) return;
        var pending = batch.ToArray();
        batch.Clear();
        foreach (var b in pending) Activate(b);
    }

    public void ComponentAdded(Behaviour b)
    {
        var obj = b.Owner;
        if (obj.IsTemplate) return;
        if (batchDepth > 0)
        {
            batch.Add(b);
            return;
        }
        Activate(b);
    }

    /// <summary>Wakes (once) and enables a behaviour when its object is live and active.</summary>
    private void Activate(Behaviour b)
    {
        if (b.IsDestroyed || !b.Owner.ActiveInHierarchy || b.Owner.IsTemplate) return;
        if (!b.Woken)
        {
            b.Woken = true;
            Register(b);
            try
            {
                b.RunWake();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
            if (b.IsDestroyed || !b.Owner.ActiveInHierarchy) return;
        }
        if (b.Enabled && !b.EnabledState) Enable(b);
    }

    private void Enable(Behaviour b)
    {
        b.EnabledState = true;
        RunnableChanged(b);
        try
        {
            b.RunEnabled();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        if (!b.Started && !b.StartQueued && !b.IsDestroyed)
        {
            b.StartQueued = true;
            startQueue.Add(b);
        }
    }

    private void Disable(Behaviour b)
    {
        if (!b.EnabledState) return;
        b.EnabledState = false;
        RunnableChanged(b);
        try
        {
            b.RunDisabled();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    public void EnabledChanged(Behaviour b)
    {
        if (!b.Woken)
        {
            // Inside a creation batch the batch's end wakes it with the others.
            if (b.Enabled && batchDepth == 0) Activate(b);
            return;
        }
        if (b.Enabled && b.Owner.ActiveInHierarchy) Enable(b);
        else Disable(b);
    }

    /// <summary>After SetActive or a re-parent: wake and enable what became active, disable what did not.</summary>
    public void HierarchyActiveChanged(SceneObject root, bool parentActive)
    {
        var changed = RentObjects();
        try
        {
            root.RefreshActive(parentActive, changed);
            if (changed.Count > 0 && !root.IsTemplate) ApplyActiveChanges(changed);
        }
        finally
        {
            ReturnObjects(changed);
        }
    }

    private void ApplyActiveChanges(List<SceneObject> changed)
    {
        foreach (var obj in changed)
        {
            if (obj.IsDestroyed) continue;
            if (obj.ActiveInHierarchy)
            {
                for (int i = 0; i < obj.ComponentCount; i++)
                {
                    if (obj.ComponentAt(i) is Behaviour b && !(batchDepth > 0 && !b.Woken)) Activate(b);
                }
            }
            else
            {
                for (int i = 0; i < obj.ComponentCount; i++)
                {
                    if (obj.ComponentAt(i) is Behaviour b) Disable(b);
                }
                host.Routines.StopAllOn(obj);
            }
        }
    }

    /// <summary>Scratch lists for walks over a hierarchy; callbacks met on the way may start another walk.</summary>
    private List<SceneObject> RentObjects() => objectLists.Count > 0 ? objectLists.Pop() : new List<SceneObject>();

    private void ReturnObjects(List<SceneObject> list)
    {
        list.Clear();
        objectLists.Push(list);
    }

    /// <summary>Keeps the step lists' runnable sets in step with the enabled, started and destroyed flags.</summary>
    private void RunnableChanged(Behaviour b)
    {
        var info = b.TypeInfo;
        if (info.HasFrame) frameList.Refresh(b);
        if (info.HasPhysicsStep) physicsList.Refresh(b);
        if (info.HasLateFrame) lateList.Refresh(b);
        if (info.HasGui) guiList.Refresh(b);
    }

    private void Register(Behaviour b)
    {
        var info = b.TypeInfo;
        if (info.HasFrame) frameList.Add(b);
        if (info.HasPhysicsStep) physicsList.Add(b);
        if (info.HasLateFrame) lateList.Add(b);
        if (info.HasGui) guiList.Add(b);
    }

    /// <summary>
    /// Makes an inactive copy taken from a pool act as a fresh copy of the template would: each
    /// object's own active flag and each behaviour's enabled flag as on the template, the
    /// behaviours at the end of the step lists in hierarchy order, each to start again once enabled.
    /// </summary>
    public void Rejoin(SceneObject copy, SceneObject template)
    {
        var copies = RentObjects();
        var originals = RentObjects();
        try
        {
            copy.CollectHierarchy(copies);
            template.CollectHierarchy(originals);
            bool sameShape = copies.Count == originals.Count;
            for (int i = 0; i < copies.Count; i++)
            {
                var obj = copies[i];
                var original = sameShape ? originals[i] : null;
                if (original != null && i > 0 && obj.ActiveSelf != original.ActiveSelf) obj.SetActive(original.ActiveSelf);
                bool sameComponents = original != null && original.ComponentCount == obj.ComponentCount;
                for (int k = 0; k < obj.ComponentCount; k++)
                {
                    if (obj.ComponentAt(k) is not Behaviour b || b.IsDestroyed) continue;
                    if (sameComponents && original!.ComponentAt(k) is Behaviour ob) b.SetEnabledSilently(ob.Enabled);
                    if (!b.Woken) continue;
                    frameList.Remove(b);
                    physicsList.Remove(b);
                    lateList.Remove(b);
                    guiList.Remove(b);
                    Register(b);
                    b.Started = false;
                    RunnableChanged(b);
                }
            }
        }
        finally
        {
            ReturnObjects(copies);
            ReturnObjects(originals);
        }
    }

    /// <summary>Cancels the delayed calls of every behaviour in the hierarchy, as destroying it would.</summary>
    public void CancelCallsIn(SceneObject root)
    {
        var all = RentObjects();
        try
        {
            root.CollectHierarchy(all);
            foreach (var obj in all)
            {
                for (int i = 0; i < obj.ComponentCount; i++)
                {
                    if (obj.ComponentAt(i) is Behaviour b) host.Calls.CancelAllOn(b);
                }
            }
        }
        finally
        {
            ReturnObjects(all);
        }
    }

    public void RunStarts()
    {
        if (startQueue.Count == 0) return;
        startScratch.Clear();
        startScratch.AddRange(startQueue);
        startQueue.Clear();
        foreach (var b in startScratch)
        {
            b.StartQueued = false;
            if (b.IsDestroyed || b.Started) continue;
            if (IsDestroyPending(b)) continue; // destroyed before its first frame: it never starts
            if (!b.EnabledState)
            {
                continue; // started when it is next enabled
            }
            b.Started = true;
            RunnableChanged(b);
            try
            {
                b.RunStart();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    /// <summary>Whether the behaviour or an object above it is queued for destruction at the end of this frame.</summary>
    private static bool IsDestroyPending(Behaviour b)
    {
        if (b.DestroyQueued) return true;
        for (var t = b.Owner.Transform; t != null; t = t.Parent)
        {
            if (t.Owner.DestroyQueued) return true;
        }
        return false;
    }

    public void RunFrame() => Dispatch<FrameStep>(frameList);

    public void RunPhysicsStep() => Dispatch<PhysicsStep>(physicsList);

    public void RunLateFrame() => Dispatch<LateStep>(lateList);

    public void RunGui() => Dispatch<GuiStep>(guiList);

    private interface IStep
    {
        void Run(Behaviour b);
    }

    private struct FrameStep : IStep
    {
        public void Run(Behaviour b) => b.RunFrame();
    }

    private struct PhysicsStep : IStep
    {
        public void Run(Behaviour b) => b.RunPhysicsStep();
    }

    private struct LateStep : IStep
    {
        public void Run(Behaviour b) => b.RunLateFrame();
    }

    private struct GuiStep : IStep
    {
        public void Run(Behaviour b) => b.RunGui();
    }

    /// <summary>
    /// Steps the behaviours of the list that are enabled, started and not destroyed at their turn,
    /// in list order, leaving out those added during the pass. While the runnable set stays as it
    /// was, the pass walks that set alone; once a step changes it, the rest of the pass checks
    /// each behaviour of the list at its turn.
    /// </summary>
    private static void Dispatch<TStep>(BehaviourList list) where TStep : struct, IStep
    {
        int count = list.Count;
        int changes = list.Changes;
        int next = 0; // the first list slot not yet passed
        for (int k = 0; k < list.RunnableCount; k++)
        {
            if (list.Changes != changes) break;
            var b = list.RunnableAt(k);
            next = list.RunnableSlotAt(k) + 1;
            Run<TStep>(b);
        }
        if (list.Changes == changes) return;
        for (int i = next; i < count; i++)
        {
            var b = list[i];
            if (b == null || !b.EnabledState || !b.Started || b.IsDestroyed) continue;
            Run<TStep>(b);
        }
    }

    private static void Run<TStep>(Behaviour b) where TStep : struct, IStep
    {
        try
        {
            default(TStep).Run(b);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Tears down an object and its subtree now: disable and destroy callbacks, then removal.</summary>
    public void DestroyObject(SceneObject root)
    {
        if (root.IsDestroyed) return;
        var all = RentObjects();
        try
        {
            DestroyHierarchy(root, all);
        }
        finally
        {
            ReturnObjects(all);
        }
    }

    private void DestroyHierarchy(SceneObject root, List<SceneObject> all)
    {
        root.CollectHierarchy(all);
        foreach (var obj in all)
        {
            for (int i = 0; i < obj.ComponentCount; i++)
            {
                if (obj.ComponentAt(i) is Behaviour b) Disable(b);
            }
        }
        foreach (var obj in all)
        {
            for (int i = 0; i < obj.ComponentCount; i++)
            {
                if (obj.ComponentAt(i) is Behaviour b && b.Woken && !b.IsDestroyed) CallDestroyed(b);
            }
        }
        root.Transform.DetachFromParentForDestroy();
        foreach (var obj in all)
        {
            for (int i = 0; i < obj.ComponentCount; i++)
            {
                var c = obj.ComponentAt(i);
                if (c.IsDestroyed) continue;
                TearDown(c);
            }
            obj.IsDestroyed = true;
            host.Routines.StopAllOn(obj);
            host.Objects.Unregister(obj);
        }
    }

    public void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Transform)
        {
            Log.Error("Can't destroy a transform; destroy its object instead.");
            return;
        }
        if (c is Behaviour b)
        {
            Disable(b);
            if (b.Woken) CallDestroyed(b);
        }
        TearDown(c);
        c.Owner.RemoveComponent(c);
    }

    private void CallDestroyed(Behaviour b)
    {
        try
        {
            b.RunDestroyed();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private void TearDown(Component c)
    {
        c.IsDestroyed = true;
        if (c is Behaviour b)
        {
            host.Routines.StopAll(b);
            host.Calls.CancelAllOn(b);
            frameList.Remove(b);
            physicsList.Remove(b);
            lateList.Remove(b);
            guiList.Remove(b);
        }
        try
        {
            c.Detach();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    public void Compact()
    {
        frameList.Compact();
        physicsList.Compact();
        lateList.Compact();
        guiList.Compact();
    }
}
