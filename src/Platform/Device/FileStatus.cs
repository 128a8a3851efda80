namespace Platform;

/// <summary>
/// What one status call told of a file: its kind (a link is told as a link, never as what it
/// leads to, when the call did not follow it), its owner, its permission bits, how many names it
/// has, its size, and the device and number that tell it from every other file.
/// </summary>
public readonly record struct FileStatus(FileKind Kind, bool IsLink, uint Owner, UnixFileMode Mode, uint Links, long Size, ulong Device, ulong Inode)
{
    /// <summary>The permission bits that let users other than the owner write.</summary>
    public const UnixFileMode OTHERS_WRITE = UnixFileMode.GroupWrite | UnixFileMode.OtherWrite;

    /// <summary>Users other than the owner may read it.</summary>
    public bool OthersMayRead => (Mode & (UnixFileMode.GroupRead | UnixFileMode.OtherRead)) != 0;

    /// <summary>Users other than the owner may write it (in a folder: make, remove and rename its files).</summary>
    public bool OthersMayWrite => (Mode & OTHERS_WRITE) != 0;

    /// <summary>The same file as <paramref name="other"/> (not only one of the same name).</summary>
    public bool SameFileAs(FileStatus other) => Device == other.Device && Inode == other.Inode;

    /// <summary>The mode as a user writes it for chmod, "700", "1777".</summary>
    public string ModeText => Convert.ToString((int)Mode & 0xFFF, 8);
}
