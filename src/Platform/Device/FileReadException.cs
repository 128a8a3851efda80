namespace Platform;

/// <summary>
/// A file the program reads was refused or could not be read. <see cref="Reason"/> says why in
/// words that fit after the file's name; the message names the file as well.
/// </summary>
public sealed class FileReadException : IOException
{
    public FileReadException(string path, string reason, long maxBytes = -1, Exception? inner = null)
        : base("Cannot read file " + path + ": " + reason, inner)
    {
        Path = path;
        Reason = reason;
        MaxBytes = maxBytes;
    }

    public string Path { get; }

    public string Reason { get; }

    /// <summary>The cap the file went past; -1 when it was refused for another reason.</summary>
    public long MaxBytes { get; }

    public bool TooLarge => MaxBytes >= 0;
}
