namespace Game.Foundation;

/// <summary>
/// The items of a list as they were when the walk began, for walks whose steps may change the
/// list. The copy comes from a pool and goes back when the walk ends, so a snapshot taken every
/// order or every frame leaves nothing to collect. Walk it once, with foreach.
/// </summary>
public readonly struct ListSnapshot<T>
{
    [ThreadStatic] private static Stack<List<T>>? spare;

    private readonly List<T> items;

    public ListSnapshot(List<T> source)
    {
        items = spare != null && spare.Count > 0 ? spare.Pop() : new List<T>(source.Count);
        items.AddRange(source);
    }

    public Enumerator GetEnumerator() => new(items);

    public struct Enumerator : IDisposable
    {
        private List<T>? items;
        private int next;

        internal Enumerator(List<T> items)
        {
            this.items = items;
            next = -1;
        }

        public readonly T Current => items![next];

        public bool MoveNext() => items != null && ++next < items.Count;

        /// <summary>Hands the copy back; nested walks each hold their own.</summary>
        public void Dispose()
        {
            if (items == null) return;
            items.Clear();
            (spare ??= new Stack<List<T>>()).Push(items);
            items = null;
        }
    }
}
