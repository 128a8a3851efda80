namespace Platform.Navigation;

/// <summary>What a search may enter and what it pays beyond distance.</summary>
internal readonly struct SearchCosts
{
    public SearchCosts(uint[] tagPenalties, int traversableTags)
    {
        TagPenalties = tagPenalties;
        TraversableTags = traversableTags;
    }

    /// <summary>Extra cost per tag, 32 entries.</summary>
    public uint[] TagPenalties { get; }

    /// <summary>Bit t allows entering nodes of tag t.</summary>
    public int TraversableTags { get; }
}
