namespace Platform;

/// <summary>
/// A folder was not made because the folder it would be made in belongs to another user: what
/// this run made there would be its user's, which the owner's runs could not use (a run as root in
/// a user's home), or in a folder that is not its user's to keep things in. Its message says whose
/// the folder is and the one thing that works, in words that fit after the made folder's name.
/// </summary>
public sealed class FolderOwnerException : IOException
{
    public FolderOwnerException(string folder, uint owner, string made) : base(Words(folder, owner, made))
    {
        Folder = folder;
        Owner = owner;
    }

    /// <summary>The folder another user owns, in which nothing was made.</summary>
    public string Folder { get; }

    public uint Owner { get; }

    private static string Words(string folder, uint owner, string made)
    {
        var (ownerName, me) = FileOwners.Names(owner);
        string what = $"{folder}, where {made} would be made, belongs to {ownerName} (uid {owner}), not to {me} (uid {FileOwners.Me})";
        // As root, the owner's own run keeps its things where they are his; any other user needs a folder of his own.
        return FileOwners.RunAsRoot
            ? $"{what}, and what a run as {me} made there would be {me}'s, which the runs of {ownerName} could not use; nothing was made: run as {ownerName}, or set XDG_DATA_HOME to a folder of {me}'s"
            : $"{what}; nothing was made: set XDG_DATA_HOME to a folder of {me}'s";
    }
}
