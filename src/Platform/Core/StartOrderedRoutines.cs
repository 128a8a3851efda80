namespace Platform;

/// <summary>
/// The routines of one resume pass in start order. Routines placed here wait in an inbox that
/// joins the list, in start order, when the next pass begins, so a pass never meets what was
/// placed during it.
/// </summary>
internal sealed class StartOrderedRoutines
{
    private List<RoutineEntry> listed = new();
    private List<RoutineEntry> spareList = new();
    private readonly List<RoutineEntry> inbox = new();

    public bool IsEmpty => listed.Count == 0 && inbox.Count == 0;

    public void Add(Routine routine) => inbox.Add(new RoutineEntry(routine, 0));

    /// <summary>The entries to walk in this pass, in start order; hand back how many were kept with <see cref="EndPass"/>.</summary>
    public List<RoutineEntry> BeginPass()
    {
        if (inbox.Count == 0) return listed;
        if (inbox.Count > 1) inbox.Sort(RoutineEntry.ByOrder);
        var merged = spareList;
        merged.Clear();
        int i = 0, j = 0;
        while (i < listed.Count || j < inbox.Count)
        {
            var e = j >= inbox.Count || (i < listed.Count && listed[i].Order < inbox[j].Order) ? listed[i++] : inbox[j++];
            if (e.IsCurrent) merged.Add(e);
        }
        inbox.Clear();
        spareList = listed;
        listed = merged;
        return listed;
    }

    /// <summary>Keeps the first <paramref name="kept"/> entries of the walked list: the walk compacts in place.</summary>
    public void EndPass(int kept) => listed.RemoveRange(kept, listed.Count - kept);
}
