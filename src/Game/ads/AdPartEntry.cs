namespace Game.Ads;

/// <summary>
/// One adapter entry of an ad configuration: the adapter class and the texts of its two setters,
/// or, for an entry that cannot be used, why.
/// </summary>
public sealed record AdPartEntry(string ClassName, string? AppKey, string? PosId, string? Error)
{
    public bool IsValid => Error == null;

    /// <summary>Whether the entry sets anything at all.</summary>
    public bool SetsAnything => AppKey != null || PosId != null;
}
