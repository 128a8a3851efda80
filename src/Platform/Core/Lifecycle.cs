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

    public void RunFrame() => Dispatch(frameList, Step.Frame);

    public void RunPhysicsStep() => Dispatch(physicsList, Step.Physics);

    public void RunLateFrame() => Dispatch(lateList, Step.Late);

    public void RunGui() => Dispatch(guiList, Step.Gui);

    private enum Step
    {
        Frame,
        Physics,
        Late,
        Gui,
    }

    private static void Dispatch(BehaviourList list, Step step)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (b == null || !b.EnabledState || !b.Started || b.IsDestroyed) continue;
            try
            {
                switch (step)
                {
                    case Step.Frame:
                        b.RunFrame();
                        break;
                    case Step.Physics:
                        b.RunPhysicsStep();
                        break;
                    case Step.Late:
                        b.RunLateFrame();
                        break;
                    default:
                        b.RunGui();
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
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

/// <summary>
/// Behaviours in wake order; removal leaves a hole that is compacted at the end of the frame. Each
/// behaviour knows its slot, so removal costs no search.
/// </summary>
internal sealed class BehaviourList
{
    internal enum Kind
    {
        Frame,
        Physics,
        Late,
        Gui,
    }

    private readonly List<Behaviour?> items = new();
    private readonly Kind kind;
    private bool holes;

    public BehaviourList(Kind kind) => this.kind = kind;

    public int Count => items.Count;

    public Behaviour? this[int index] => items[index];

    /// <summary>Appends, so a behaviour woken during a dispatch is first stepped in the next one.</summary>
    public void Add(Behaviour b)
    {
        Slot(b) = items.Count;
        items.Add(b);
    }

    public void Remove(Behaviour b)
    {
        ref int slot = ref Slot(b);
        if (slot < 0) return;
        items[slot] = null;
        slot = -1;
        holes = true;
    }

    public void Compact()
    {
        if (!holes) return;
        int kept = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var b = items[i];
            if (b == null) continue;
            Slot(b) = kept;
            items[kept++] = b;
        }
        items.RemoveRange(kept, items.Count - kept);
        holes = false;
    }

    private ref int Slot(Behaviour b)
    {
        switch (kind)
        {
            case Kind.Frame:
                return ref b.FrameSlot;
            case Kind.Physics:
                return ref b.PhysicsSlot;
            case Kind.Late:
                return ref b.LateSlot;
            default:
                return ref b.GuiSlot;
        }
    }
}
