namespace Game.Net;

/// <summary>The untyped form of <see cref="ThreadSafeQueue{T}"/>; each operation holds the queue's own lock only.</summary>
public sealed class ThreadSafeQueue : ThreadSafeQueue<object?>
{
}
