using System.Globalization;
using System.Text;

namespace Platform;

/// <summary>
/// One file a store of the player's keeps (the preferences, the credentials): read whole and
/// capped, a damaged one kept aside before anything is written over it, one that cannot be read
/// or kept aside never written over, and every save written to a temporary name of its own,
/// flushed to the disk and moved into place. The store reads the text; this decides what happens
/// to the file, and says so through the store's log source.
/// </summary>
internal sealed class StoredFile
{
    public const string ASIDE_SUFFIX = ".corrupt";

    /// <summary>The most a stored file may hold: the stores keep a few entries, far below this.</summary>
    public const long MAX_BYTES = 1 << 20;

    private static readonly string TOO_LARGE = $"it is larger than {MAX_BYTES} bytes, the most a store holds: move it away";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private const UnixFileMode OwnerOnlyFolder = OwnerOnly | UnixFileMode.UserExecute;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly LogSource source;
    private readonly Func<string, FileStreamOptions, FileStream>? opens;
    private byte[]? found;
    private bool blockedSaveTold;

    public StoredFile(string path, LogSource source, Func<string, FileStreamOptions, FileStream>? opens = null)
    {
        Path = path;
        this.source = source;
        this.opens = opens;
    }

    public string Path { get; }

    /// <summary>The file could not be read or kept aside: it is left as it is and no save writes over it.</summary>
    public bool IsBlocked { get; private set; }

    /// <summary>Where the damaged file found by <see cref="Read"/> was kept; null when none was.</summary>
    public string? KeptAside { get; private set; }

    /// <summary>
    /// The file's bytes; null when there is none, or when it cannot be read (a folder, a pipe, a
    /// device or a link in its place, one too large or one its owner may not read), which blocks
    /// every save and is logged as an error naming the file and why.
    /// </summary>
    public byte[]? Read()
    {
        if (Problem(Path) is { } why)
        {
            Block($"{Path} could not be read ({why}); it is left untouched and nothing new is stored.");
            return null;
        }
        if (FileKinds.Of(Path) == FileKind.Missing) return null;
        try
        {
            return found = BoundedFile.ReadAllBytes(Path, MAX_BYTES);
        }
        catch (FileReadException e)
        {
            Block($"{Path} could not be read ({Reason(e, Path)}); it is left untouched and nothing new is stored.");
            return null;
        }
    }

    /// <summary>
    /// The file's text without a byte-order mark. Bytes that are no UTF-8 throw an
    /// <see cref="ArgumentException"/>: read as replacement characters they would be saved back as
    /// such, and a secret would no longer be the stored one.
    /// </summary>
    public static string Text(byte[] bytes) => StrictUtf8.GetString(bytes).TrimStart('\uFEFF');

    /// <summary>
    /// The file read could not be used at all (<paramref name="detail"/>, empty or " (why)"): it is
    /// kept aside and the store starts empty, or, when no copy can be made, the file blocks every save.
    /// </summary>
    public void Unreadable(string detail, LogLevel level)
    {
        if (KeepAside($"{Path} could not be read{detail}") is { } aside)
        {
            Say(level, $"{Path} could not be read{detail}; it was kept as {aside} and the store starts empty.");
        }
    }

    /// <summary>
    /// Entries of the file read were skipped (<paramref name="damage"/> names the file and says
    /// which): the file is kept aside, since the next save drops them.
    /// </summary>
    public void Skipped(string damage)
    {
        if (KeepAside(damage) is { } aside) source.Warning($"{damage}; the file was kept as {aside}.");
    }

    /// <summary>Why the last save failed, in words that fit after the file's name; null after one that landed.</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>Writes the text in place of the file; true when the file holds it. Failures are logged, naming the file.</summary>
    public bool Save(string text) => Save(StrictUtf8.GetBytes(text));

    /// <summary>
    /// Writes the bytes read back as a fresh file in place of this name, its owner's only: any other
    /// name of the old file keeps its bytes and its mode. True when it landed.
    /// </summary>
    public bool SaveFreshCopy() => Save(found ?? throw new InvalidOperationException("the file was not read"));

    private bool Save(byte[] bytes)
    {
        if (IsBlocked)
        {
            if (!blockedSaveTold) source.Error($"{Path} is left untouched; the changes are kept in memory only.");
            blockedSaveTold = true;
            SaveProblem = "it could not be read or kept aside, so nothing is written over it";
            return false;
        }
        // A name of its own, so two programs saving the same folder at once never move each other's file.
        string temp = TemporaryName(Path);
        try
        {
            MakeFolder(System.IO.Path.GetDirectoryName(Path)!);
            if (Problem(Path) is { } why) throw new IOException(why);
            // The stores hold the account: only their owner may read them.
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
            using (var file = opens?.Invoke(temp, options) ?? new FileStream(temp, options))
            {
                file.Write(bytes);
                // On the disk before the move, so that a crash leaves the old file or the new one whole.
                file.Flush(true);
            }
            File.Move(temp, Path, true);
            SaveProblem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SaveProblem = FileFaults.Words(e, Path);
            source.Error($"could not be saved to {Path}: {SaveProblem}.");
            // The temporary file may hold secrets: it must not outlive a failed save.
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                source.Error($"the unsaved copy {temp} could not be removed ({FileFaults.Words(cleanup, temp)}); remove it, since it may hold secrets.");
            }
            return false;
        }
    }

    /// <summary>
    /// A temporary name beside the file for a save, of this save alone (the process and a random
    /// part), so that two programs saving one folder at once never delete or move each other's copy.
    /// </summary>
    public static string TemporaryName(string file) =>
        file + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..12] + TEMPORARY_SUFFIX;

    public const string TEMPORARY_SUFFIX = ".tmp";

    /// <summary>
    /// Why nothing may be read from or written at <paramref name="path"/> as a stored file: a link
    /// (a save would replace the link, and a change of mode would reach its target), a folder, or a
    /// pipe or device. None for a regular file or none at all.
    /// </summary>
    public static string? Problem(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is { } target)
            {
                return $"it is a link to {target}, and a store is a file of its own, never a link: put the file it leads to in its place, or remove the link";
            }
            return FileKinds.Of(path) switch
            {
                FileKind.Folder => "it is a folder: move it away",
                FileKind.Other => "it is a pipe or a device, not a regular file: move it away",
                _ => null,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return FileFaults.Words(e, path);
        }
    }

    /// <summary>Makes the folder and the missing ones above it, new ones their owner's only.</summary>
    public static void MakeFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }
        var missing = new Stack<string>();
        for (string? f = System.IO.Path.GetFullPath(folder); !string.IsNullOrEmpty(f) && !Directory.Exists(f); f = System.IO.Path.GetDirectoryName(f))
        {
            missing.Push(f);
        }
        // One by one: the runtime gives the mode to the last folder only.
        while (missing.TryPop(out var f)) Directory.CreateDirectory(f, OwnerOnlyFolder);
    }

    /// <summary>An exception's reason without the path the reader put in front of it.</summary>
    public static string Reason(Exception e, string path)
    {
        // Whichever reader found it, the cap is the stores' own.
        if (e is HttpBodyTooLargeException or FileReadException { TooLarge: true }) return TOO_LARGE;
        // The reader passes on the runtime's words for what failed under it; the plain ones stand instead.
        if (e is FileReadException { InnerException: { } under }) return FileFaults.Words(under, path);
        if (e is FileReadException read) return read.Reason;
        if (e is not FileReadException and (IOException or UnauthorizedAccessException)) return FileFaults.Words(e, path);
        string prefix = "Cannot read file " + path + ": ";
        return e.Message.StartsWith(prefix, StringComparison.Ordinal) ? e.Message[prefix.Length..] : e.Message;
    }

    /// <summary>Keeps a copy of the bytes read; null, with the file blocked and the error logged, when none could be made.</summary>
    private string? KeepAside(string damage)
    {
        try
        {
            return KeptAside = KeepAside(Path, found ?? throw new IOException("the file was not read"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Block($"{damage}, and it could not be kept aside ({FileFaults.Words(e, Path)}); it is left untouched and nothing new is stored.");
            return null;
        }
    }

    /// <summary>
    /// Copies a damaged file's bytes next to it before it is written again: as <c>.corrupt</c>, then
    /// <c>.corrupt1</c>, ..., under a name no earlier copy holds, unless an earlier copy holds the same
    /// bytes. The copy is its owner's only, whatever the damaged file's mode: it may hold secrets.
    /// Returns the copy's path; throws an <see cref="IOException"/> or an
    /// <see cref="UnauthorizedAccessException"/> when no copy could be made.
    /// </summary>
    public static string KeepAside(string file, byte[] damaged, string suffix = ASIDE_SUFFIX)
    {
        string aside = file + suffix;
        for (int n = 1; File.Exists(aside); n++)
        {
            if (Holds(aside, damaged)) return aside;
            aside = file + suffix + n.ToString(CultureInfo.InvariantCulture);
        }
        WriteCopy(aside, damaged);
        return aside;
    }

    /// <summary>
    /// Writes the bytes to a new file of that name, its owner's only, flushed to the disk, with the
    /// given time of its last write when one is given. Throws, leaving no file, when it cannot.
    /// </summary>
    public static void WriteCopy(string path, byte[] bytes, DateTime? written = null)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
        var stream = new FileStream(path, options);
        try
        {
            using (stream)
            {
                stream.Write(bytes);
                stream.Flush(true);
            }
            if (written is { } time) File.SetLastWriteTimeUtc(path, time);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Half a copy is no copy: the file copied stays the only one.
            TryDelete(path);
            throw;
        }
    }

    /// <summary>The path is a regular file of these bytes; a pipe or a device is never opened.</summary>
    private static bool Holds(string path, byte[] bytes)
    {
        if (Problem(path) != null) return false;
        try
        {
            return BoundedFile.ReadAllBytes(path, MAX_BYTES).AsSpan().SequenceEqual(bytes);
        }
        catch (FileReadException)
        {
            return false;
        }
    }

    private void Block(string message)
    {
        IsBlocked = true;
        source.Error(message);
    }

    private void Say(LogLevel level, string message)
    {
        if (level >= LogLevel.Error) source.Error(message);
        else source.Warning(message);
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
