namespace Platform;

/// <summary>
/// What a path names, links followed. A pipe or a device cannot be read as a file is: opening a
/// pipe waits for a writer, and a device such as a source of zeros never ends.
/// </summary>
public enum FileKind
{
    Missing,
    Regular,
    Folder,

    /// <summary>A pipe, a device or a socket.</summary>
    Other,
}
