namespace Game.AI;

/// <summary>An enemy with its rank distance; the index breaks ties so that sorting keeps the order of equals.</summary>
internal readonly record struct TargetRank(Actor Actor, float Key, int Index)
{
    public static readonly Comparison<TargetRank> Compare = static (a, b) =>
    {
        int byKey = a.Key.CompareTo(b.Key);
        return byKey != 0 ? byKey : a.Index.CompareTo(b.Index);
    };
}
