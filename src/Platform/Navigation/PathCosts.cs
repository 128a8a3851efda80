namespace Platform.Navigation;

/// <summary>Search costs are integers: 1000 per metre travelled, plus node and tag penalties.</summary>
public static class PathCosts
{
    public const float PerMetre = 1000f;

    public const int TagCount = 32;
}
