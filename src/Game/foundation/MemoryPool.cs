namespace Base;

/// <summary>
/// Process-wide pool of byte arrays in size classes, shared by the main thread and the socket
/// threads. Arrays may be longer than asked for and keep their previous contents.
/// </summary>
public static class MemoryPool
{
    /// <summary>Largest pooled size in bytes; larger arrays are made fresh and never kept.</summary>
    public const int MAX_SIZE = 102400;

    /// <summary>Largest size served at all (3 MiB).</summary>
    public const int FatalErrorSize = 3145728;

    /// <summary>Most arrays waiting in one size class.</summary>
    public const int MaxQueueSize = 512;

    private const int SmallLimit = 512;
    private const int MediumLimit = 2048;
    private const int SmallClasses = 32;
    private const int MediumClasses = 24;
    private const int LargeClasses = 392;
    private const int SmallestPooled = 16;

    private static readonly object _lock = new();

    // 16-byte steps up to 512, 64-byte steps up to 2048, 256-byte steps up to MAX_SIZE.
    private static List<Queue<byte[]?>>? _list1;
    private static List<Queue<byte[]?>>? _list2;
    private static List<Queue<byte[]?>>? _list3;

    public static byte[]? Alloc(int size)
    {
        if (size <= 0 || size > FatalErrorSize)
        {
            return null;
        }
        if (size > MAX_SIZE)
        {
            return new byte[size];
        }
        lock (_lock)
        {
            var queue = QueueFor(size);
            while (queue.Count > 0)
            {
                var bytes = queue.Dequeue();
                // Arrays filed under this class by their odd length may be too short for this request.
                if (bytes != null && bytes.Length >= size)
                {
                    return bytes;
                }
            }
            return new byte[ToAllocSize(size)];
        }
    }

    public static void Recycle(ref byte[]? bytes)
    {
        if (bytes == null)
        {
            return;
        }
        int length = bytes.Length;
        if (length > MAX_SIZE)
        {
            bytes = null;
            return;
        }
        if (length < SmallestPooled)
        {
            return;
        }
        lock (_lock)
        {
            var queue = QueueFor(length);
            if (queue.Count < MaxQueueSize)
            {
                queue.Enqueue(bytes);
            }
        }
        bytes = null;
    }

    /// <summary>Releases the waiting arrays of the largest range; small ones stay pooled.</summary>
    public static void Clear()
    {
        lock (_lock)
        {
            if (_list3 == null)
            {
                return;
            }
            for (int i = 0; i < _list3.Count; i++)
            {
                _list3[i] = new Queue<byte[]?>();
            }
        }
    }

    /// <summary>The request rounded up to the step of its range: the length a new pooled array gets.</summary>
    public static int ToAllocSize(int request_size)
    {
        if (request_size <= 0)
        {
            return 0;
        }
        if (request_size <= SmallLimit)
        {
            return (request_size + 15) / 16 * 16;
        }
        if (request_size <= MediumLimit)
        {
            return (request_size + 63) / 64 * 64;
        }
        return (int)(((long)request_size + 255) / 256 * 256);
    }

    /// <summary>Kept for callers of the diagnostics; the pool reports nothing.</summary>
    public static void PrintStatus()
    {
    }

    /// <summary>Kept for callers of the diagnostics; the pool tests nothing by itself.</summary>
    public static void AutoTest()
    {
    }

    /// <summary>Drops every waiting array, as at process start.</summary>
    internal static void Reset()
    {
        lock (_lock)
        {
            _list1 = _list2 = _list3 = null;
        }
    }

    /// <summary>Number of arrays waiting in the class that a length of <paramref name="size"/> bytes falls in.</summary>
    internal static int WaitingIn(int size)
    {
        if (size <= 0 || size > MAX_SIZE)
        {
            return 0;
        }
        lock (_lock)
        {
            return QueueFor(size).Count;
        }
    }

    // Caller holds _lock; 1 <= n <= MAX_SIZE.
    private static Queue<byte[]?> QueueFor(int n)
    {
        if (n <= SmallLimit)
        {
            return (_list1 ??= CreateRange(SmallClasses))[(n - 1) / 16];
        }
        if (n <= MediumLimit)
        {
            return (_list2 ??= CreateRange(MediumClasses))[(n - 1) / 64 - 8];
        }
        return (_list3 ??= CreateRange(LargeClasses))[(n - 1) / 256 - 8];
    }

    private static List<Queue<byte[]?>> CreateRange(int classes)
    {
        var list = new List<Queue<byte[]?>>(classes);
        for (int i = 0; i < classes; i++)
        {
            list.Add(new Queue<byte[]?>());
        }
        return list;
    }
}
