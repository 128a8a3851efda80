using System.Globalization;
using System.Text;

namespace Platform;

/// <summary>What the files the program keeps share: how their text is read and where a damaged one is kept.</summary>
internal static class StoredFile
{
    public const string ASIDE_SUFFIX = ".corrupt";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// The file's text without a byte-order mark. Bytes that are no UTF-8 throw an
    /// <see cref="ArgumentException"/>: read as replacement characters they would be saved back as
    /// such, and a secret would no longer be the stored one.
    /// </summary>
    public static string Text(byte[] bytes) => StrictUtf8.GetString(bytes).TrimStart('\uFEFF');

    /// <summary>
    /// Copies a damaged file next to itself before it is written again: as <c>.corrupt</c>, then
    /// <c>.corrupt1</c>, ..., under a name no earlier copy holds, unless one already holds the same
    /// bytes. The copy is its owner's only, whatever the damaged file's mode: it may hold secrets.
    /// Returns the copy's path; throws an <see cref="IOException"/> or an
    /// <see cref="UnauthorizedAccessException"/> when no copy could be made.
    /// </summary>
    public static string KeepAside(string file)
    {
        byte[] damaged = File.ReadAllBytes(file);
        string aside = file + ASIDE_SUFFIX;
        for (int n = 1; File.Exists(aside); n++)
        {
            if (File.ReadAllBytes(aside).AsSpan().SequenceEqual(damaged)) return aside;
            aside = file + ASIDE_SUFFIX + n.ToString(CultureInfo.InvariantCulture);
        }
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
        using var stream = new FileStream(aside, options);
        try
        {
            stream.Write(damaged);
            stream.Flush(true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Half a copy is no copy: the damaged file stays the only one.
            stream.Dispose();
            TryDelete(aside);
            throw;
        }
        return aside;
    }

    /// <summary>
    /// A temporary name beside the file for a save, of this save alone (the process and a random
    /// part), so that two programs saving one folder at once never delete or move each other's copy.
    /// </summary>
    public static string TemporaryName(string file) =>
        file + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..12] + ".tmp";

    /// <summary>The file's bytes; null when there is no such file (a folder in its place is no missing file).</summary>
    public static byte[]? ReadIfThere(string file)
    {
        try
        {
            return File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
