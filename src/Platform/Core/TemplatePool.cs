namespace Platform;

/// <summary>
/// Copies of templates kept for reuse instead of being destroyed and instantiated again: for the
/// short-lived objects made many times a second (shots, tracers, sparks). A reused copy acts as a
/// new one would: it is placed, its behaviours join the end of the frame's step lists and start
/// again before their next step, in hierarchy order. A copy handed back leaves at the end of the
/// frame, where a destroyed one would go; its own parts handed back are switched off there and
/// switched on again when the copy is reused. Anything else handed back is simply destroyed.
/// </summary>
public sealed class TemplatePool : IHostModule
{
    /// <summary>Copies kept waiting per template; more are destroyed.</summary>
    public const int MAX_WAITING = 256;

    private readonly Dictionary<SceneObject, Stack<SceneObject>> waiting = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, SceneObject> templateOf = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneObject> leaving = new();
    private readonly List<SceneObject> leavingNow = new();
    private Host host = null!;

    public static TemplatePool Current => Host.RequireCurrent().Module<TemplatePool>();

    public void Attach(Host host)
    {
        this.host = host;
        host.AddHook(HookPlace.TemplatePoolSettle, Settle);
    }

    /// <summary>A copy of the template at that pose: a waiting one when there is one, else a new one.</summary>
    public SceneObject Take(SceneObject template, Vector3 position, Quaternion rotation)
    {
        if (waiting.TryGetValue(template, out var spares))
        {
            while (spares.Count > 0)
            {
                var copy = spares.Pop();
                if (!copy.Exists()) continue;
                Reuse(template, copy, position, rotation);
                return copy;
            }
        }
        var fresh = World.Instantiate(template, position, rotation);
        templateOf[fresh] = template;
        return fresh;
    }

    /// <summary>
    /// Hands an object back at the end of this frame: a copy made by <see cref="Take"/> waits for
    /// reuse, a part of one is switched off until then, anything else is destroyed.
    /// </summary>
    public void Give(SceneObject? obj)
    {
        if (!obj.Exists() || obj.DestroyQueued) return;
        if (!templateOf.ContainsKey(obj) && !templateOf.ContainsKey(obj.Transform.Root.Owner))
        {
            World.Destroy(obj);
            return;
        }
        if (obj.Leaving) return;
        obj.Leaving = true;
        leaving.Add(obj);
    }

    /// <summary>Whether the object is a copy made by <see cref="Take"/> that is in use or waiting.</summary>
    public bool IsPooled(SceneObject obj) => templateOf.ContainsKey(obj);

    private void Settle()
    {
        if (leaving.Count == 0) return;
        // Switching off may hand back more; those leave at the end of the next frame.
        leavingNow.AddRange(leaving);
        leaving.Clear();
        foreach (var obj in leavingNow)
        {
            obj.Leaving = false;
            if (!obj.Exists() || obj.DestroyQueued) continue;
            if (!templateOf.TryGetValue(obj, out var template))
            {
                obj.SetActive(false);
                continue;
            }
            if (!waiting.TryGetValue(template, out var spares)) waiting[template] = spares = new Stack<SceneObject>();
            if (spares.Count >= MAX_WAITING || !template.Exists())
            {
                templateOf.Remove(obj);
                host.DestroyNow(obj);
                continue;
            }
            obj.SetActive(false);
            host.Lifecycle.CancelCallsIn(obj);
            spares.Push(obj);
        }
        leavingNow.Clear();
        if (templateOf.Count > 4 * MAX_WAITING) DropDestroyed();
    }

    private void Reuse(SceneObject template, SceneObject copy, Vector3 position, Quaternion rotation)
    {
        copy.Transform.SetPositionAndRotation(position, rotation);
        host.Lifecycle.Rejoin(copy, template);
        copy.SetActive(template.ActiveSelf);
    }

    /// <summary>Forgets copies that went with their scene.</summary>
    private void DropDestroyed()
    {
        var gone = templateOf.Keys.Where(c => !c.Exists()).ToList();
        foreach (var c in gone) templateOf.Remove(c);
    }
}
