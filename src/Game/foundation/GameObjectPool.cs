/*
 * Keeps waiting copies in _cache, by template id and then by copy id, while _instance remembers
 * which template a copy was made from. Alloc takes the first waiting copy that still exists, or
 * instantiates one, and Recycle follows the _instance entry to file it back under its template. An
 * object with no such entry is destroyed on return. Nothing here locks and the scratch lists are
 * shared, so calls must come from one thread.
 */
namespace Base;

/// <summary>Pools scene objects per template: up to 128 waiting copies of each, inactive while they wait.</summary>
public static class GameObjectPool
{
    public const int MAX_QUEUE_SIZE = 128;

    private static Dictionary<int, OrderedDictionary<int, SceneObject>> _cache = new();
    private static Dictionary<int, int> _instance = new();
    private static readonly List<int> _rm = new();
    private static readonly Dictionary<int, OrderedDictionary<int, SceneObject>> _trace = new();
    private static readonly List<int> _rm_gc = new();

    static GameObjectPool() => Host.ProcessReset += () =>
    {
        _cache = new();
        _instance = new();
        _rm.Clear();
        _rm_gc.Clear();
    };

    public static SceneObject? Alloc(SceneObject? prototype)
    {
        if (!prototype.Exists()) return null;
        int key = prototype.Id;
        if (!_cache.TryGetValue(key, out var waiting))
        {
            waiting = new OrderedDictionary<int, SceneObject>();
            _cache[key] = waiting;
        }
        SceneObject? result = null;
        foreach (var (id, obj) in waiting)
        {
            // Ids are gathered first and removed after the loop, because the collection must not
            // change while it is being walked. With one dead copy and then two live ones waiting,
            // the first two ids go, the second copy is returned and the third keeps waiting.
            _rm.Add(id);
            if (obj.Exists())
            {
                result = obj;
                break;
            }
        }
        foreach (var id in _rm) waiting.Remove(id);
        _rm.Clear();

        result ??= World.Instantiate(prototype);
        // Recycle finds the template through this entry; without one it would destroy the copy
        // instead of keeping it.
        _instance[result.Id] = key;
        result.GetComponent<GameObjectRecycleableRoot>()?.OnAlloc();
        return result;
    }

    public static void Recycle(ref SceneObject? instance)
    {
        if (!instance.Exists()) return;
        if (_instance.TryGetValue(instance.Id, out var key) && _cache.TryGetValue(key, out var waiting) &&
            waiting.Count < MAX_QUEUE_SIZE)
        {
            // A copy that is already waiting is left alone, so its hooks do not run twice; the
            // caller's reference is not cleared on this path.
            if (waiting.TryGetValue(instance.Id, out var already) && already.Exists()) return;
            waiting[instance.Id] = instance;
            // The hooks run before deactivation, so components see the object in the state the
            // caller returned it in.
            instance.GetComponent<GameObjectRecycleableRoot>()?.OnRecycle();
            instance.SetActive(false);
            instance = null;
            return;
        }
        World.Destroy(instance);
        instance = null;
    }

    /// <summary>
    /// Handed-out copies are untouched. One returned later is destroyed as well, unless an Alloc
    /// has since recreated its template's entry.
    /// </summary>
    public static void DestroyAllCached()
    {
        foreach (var waiting in _cache.Values)
        {
            foreach (var obj in waiting.Values)
            {
                try
                {
                    if (obj.Exists()) World.Destroy(obj);
                }
                catch (Exception)
                {
                    // One copy failing to go must not keep the others alive.
                }
            }
            waiting.Clear();
        }
        _cache.Clear();
    }

    public static int GetAliveCounts()
    {
        int alive = 0;
        foreach (var waiting in _cache.Values)
        {
            foreach (var obj in waiting.Values)
            {
                if (obj.Exists()) alive++;
            }
        }
        return alive;
    }

    /// <summary>Logs what waits in the pool, dropping dead entries and empty templates; returns the live copies.</summary>
    public static int PrintStatus(bool gc_collect)
    {
        Log.Info("GameObjectPoolCache:  start");
        int alive = 0, removedEntries = 0;
        _rm_gc.Clear();
        foreach (var (templateId, waiting) in _cache)
        {
            if (waiting.Count == 0)
            {
                _rm_gc.Add(templateId);
                continue;
            }
            // ToList finishes the query before the removals start, since it reads the same
            // collection.
            var dead = waiting.Where(kv => !kv.Value.Exists()).Select(kv => kv.Key).ToList();
            foreach (var id in dead) waiting.Remove(id);
            removedEntries += dead.Count;
            if (waiting.Count > 0)
            {
                alive += waiting.Count;
                Log.Info("GameObjectPoolCache:id=" + templateId + " num=" + waiting.Count + " name=" + waiting.GetAt(0).Value.Name);
            }
            else
            {
                _rm_gc.Add(templateId);
            }
        }
        // Emptied templates are dropped only here, once the walk over _cache has ended.
        foreach (var id in _rm_gc) _cache.Remove(id);
        Log.Info("GameObjectPoolCache:  end  alive=" + alive + " gc1=" + removedEntries + " gc2=" + _rm_gc.Count);
        _rm_gc.Clear();
        return alive;
    }
}
