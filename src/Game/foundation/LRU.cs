namespace Base;

/// <summary>
/// A recency list of keys, most recently used at the head. Nothing is evicted automatically:
/// the owner calls <see cref="DeleteTail"/> when it wants room. Not synchronised.
/// </summary>
public sealed class LRU<T> where T : notnull
{
    private sealed class delist_node
    {
        public delist_node? pre;
        public delist_node? next;
        public T data;

        public delist_node(T data) => this.data = data;
    }

    /// <summary>Intended capacity; informational only.</summary>
    public int ReserveSize = 128;

    private readonly Dictionary<T, delist_node> lru = new();
    private delist_node? head;
    private delist_node? tail;

    /// <summary>Keys from the most to the least recently used.</summary>
    public IEnumerable<T> Keys
    {
        get
        {
            for (var node = head; node != null; node = node.next)
            {
                yield return node.data;
            }
        }
    }

    /// <summary>Keys from the least to the most recently used.</summary>
    public IEnumerable<T> KeysFromTail
    {
        get
        {
            for (var node = tail; node != null; node = node.pre)
            {
                yield return node.data;
            }
        }
    }

    /// <summary>Marks the key as the most recently used; returns the number of keys.</summary>
    public int Use(T key)
    {
        if (lru.TryGetValue(key, out var node))
        {
            if (node != head)
            {
                Unlink(node);
                PushFront(node);
            }
        }
        else
        {
            node = new delist_node(key);
            lru.Add(key, node);
            PushFront(node);
        }
        return lru.Count;
    }

    public void Delete(T key)
    {
        if (!lru.Remove(key, out var node))
        {
            return;
        }
        Unlink(node);
    }

    /// <summary>Removes the least recently used key, if any; returns the number of keys left.</summary>
    public int DeleteTail()
    {
        if (tail != null)
        {
            Delete(tail.data);
        }
        return lru.Count;
    }

    public int Size() => lru.Count;

    /// <summary>Removes every key, from the tail.</summary>
    public void Clear()
    {
        while (tail != null)
        {
            DeleteTail();
        }
    }

    private void PushFront(delist_node node)
    {
        node.pre = null;
        node.next = head;
        if (head != null)
        {
            head.pre = node;
        }
        head = node;
        tail ??= node;
    }

    private void Unlink(delist_node node)
    {
        if (node.pre != null)
        {
            node.pre.next = node.next;
        }
        else
        {
            head = node.next;
        }
        if (node.next != null)
        {
            node.next.pre = node.pre;
        }
        else
        {
            tail = node.pre;
        }
        node.pre = null;
        node.next = null;
    }
}
