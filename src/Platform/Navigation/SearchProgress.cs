namespace Platform.Navigation;

/// <summary>Where a search stands after a bounded step.</summary>
internal enum SearchProgress : byte
{
    Running,
    Found,
    NoPath,
}
