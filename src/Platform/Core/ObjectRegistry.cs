namespace Platform;

/// <summary>Every live scene object of the host, in creation order, for the global lookups.</summary>
internal sealed class ObjectRegistry
{
    private readonly List<SceneObject?> objects = new();
    private int holes;

    public void Register(SceneObject obj)
    {
        if (!obj.IsTemplate) objects.Add(obj);
    }

    public void Unregister(SceneObject obj)
    {
        if (obj.IsTemplate) return;
        int i = objects.LastIndexOf(obj);
        if (i < 0) return;
        objects[i] = null;
        if (++holes > 64 && holes > objects.Count / 4) Compact();
    }

    public void Compact()
    {
        if (holes == 0) return;
        objects.RemoveAll(o => o == null);
        holes = 0;
    }

    /// <summary>Live objects in creation order; the snapshot is safe against changes made by the caller.</summary>
    public IEnumerable<SceneObject> Live()
    {
        int count = objects.Count;
        for (int i = 0; i < count && i < objects.Count; i++)
        {
            var o = objects[i];
            if (o != null && !o.IsDestroyed) yield return o;
        }
    }

    public List<SceneObject> Snapshot() => Live().ToList();
}
