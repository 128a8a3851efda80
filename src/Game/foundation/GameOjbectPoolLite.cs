/*
 * Serves copies from a first-in first-out queue: Alloc dequeues until it meets one that still
 * exists, and instantiates only when none is left. The queue does not record which template a copy
 * came from, so one pool must be given the same prototype on every call.
 */
namespace Game.Foundation;

/// <summary>A small queue of inactive copies of one template; copies beyond the size are destroyed.</summary>
public sealed class GameOjbectPoolLite
{
    public readonly int size;
    public readonly Queue<SceneObject> cache = new();

    public GameOjbectPoolLite(int maxSize)
    {
        size = maxSize;
    }

    public SceneObject? Alloc(SceneObject? prototype)
    {
        if (!prototype.Exists()) return null;
        SceneObject? obj = null;
        while (cache.Count > 0)
        {
            var candidate = cache.Dequeue();
            if (candidate.Exists())
            {
                obj = candidate;
                break;
            }
        }
        obj ??= World.Instantiate(prototype);
        // Recycle deactivates what it queues, so a reused copy has to be switched on again here.
        obj.SetActive(true);
        return obj;
    }

    public void Recycle(SceneObject? obj)
    {
        if (!obj.Exists()) return;
        if (size < cache.Count)
        {
            World.Destroy(obj);
            return;
        }
        obj.SetActive(false);
        cache.Enqueue(obj);
    }

    public void Clean()
    {
        while (cache.Count > 0)
        {
            var obj = cache.Dequeue();
            if (obj.Exists()) World.Destroy(obj);
        }
    }
}
