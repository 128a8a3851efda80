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
    /// device or a link in its place, one too large, one its owner may not read, or one another
    /// user owns), which blocks every save and is logged as an error naming the file and why. All
    /// of it is told from the one handle the bytes are read from, which never follows a link.
    /// </summary>
    public byte[]? Read()
    {
        using var opened = OpenedFile.Open(Path, MAX_BYTES, keepOpen: OthersMayRead != null);
        if (ProblemOf(opened) is { } why)
        {
            Block($"{Path} could not be read ({why}); it is left untouched and nothing new is stored.");
            return null;
        }
        if (opened.Kind == FileKind.Missing) return null;
        found = opened.Bytes;
        if (opened.Status is { OthersMayRead: true } status && OthersMayRead != null) OthersMayRead(opened, status);
        return found;
    }

    /// <summary>
    /// Told, while the file read is still open, that users other than its owner may read it: the
    /// store decides what becomes of its mode, on the handle (<see cref="OpenedFile.RestrictToOwner"/>).
    /// </summary>
    public Action<OpenedFile, FileStatus>? OthersMayRead { get; init; }

    /// <summary>The mark of the save the file holds, as its store read it; none for a file an earlier build wrote, or none at all.</summary>
    public SaveMark? HeldMark { get; set; }

    /// <summary>The mark of this store's next save: made over what the file holds (as read, or as last saved).</summary>
    public SaveMark NextMark => SaveMark.Over(found, HeldMark);

    /// <summary>
    /// Why a file opened as a stored file cannot be used as one, in words that fit after its name:
    /// a link, a folder, a pipe or device, one too large, one that could not be read, or one
    /// another user owns (a save would take its place with a file of this run's user, and a run as
    /// root would take a user's file from him). None for a regular file of the run's user, or none at all.
    /// </summary>
    public static string? ProblemOf(OpenedFile opened)
    {
        if (opened.IsLink)
        {
            return $"it is a link to {opened.LinkTarget}, and a store is a file of its own, never a link: put the file it leads to in its place, or remove the link";
        }
        if (opened.Fault is { } fault) return FileFaults.Words(fault, opened.Path);
        if (opened.TooLarge) return TOO_LARGE;
        if (opened.OtherOwner is { } owner) return $"{FileOwners.Belongs(owner)}; {FileOwners.GiveBack(opened.Path)}, and run again";
        return opened.Kind switch
        {
            FileKind.Folder => "it is a folder: move it away",
            FileKind.Other => "it is a pipe or a device, not a regular file: move it away",
            _ => null,
        };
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
            found = bytes;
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

    /// <summary>
    /// Makes the folder and the missing ones above it, new ones their owner's only. Nothing is made
    /// in a folder another user owns (what a run made there would be its user's, in a folder whose
    /// owner's runs could then not use it, as a run as root would leave a user's home): that throws
    /// a <see cref="FolderOwnerException"/> before anything is made, save in a folder root owns that
    /// everyone may write and that keeps each one's files his own (the sticky bit, as the system's
    /// temporary folders have).
    /// </summary>
    public static void MakeFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }
        var missing = new Stack<string>();
        string? f = System.IO.Path.GetFullPath(folder);
        for (; !string.IsNullOrEmpty(f) && !Directory.Exists(f); f = System.IO.Path.GetDirectoryName(f)) missing.Push(f);
        if (missing.Count == 0) return;
        if (!string.IsNullOrEmpty(f) && FileKinds.StatusOf(f, followLinks: true) is { } above && above.Owner != FileOwners.Me && !SharedByAll(above))
        {
            throw new FolderOwnerException(f, above.Owner, missing.Peek());
        }
        // One by one: the runtime gives the mode to the last folder only.
        while (missing.TryPop(out var next)) Directory.CreateDirectory(next, OwnerOnlyFolder);
    }

    /// <summary>A folder root owns that everyone may write, where each user's files stay his own (the sticky bit): the system's temporary folders.</summary>
    private static bool SharedByAll(FileStatus folder) =>
        folder.Owner == 0 && (folder.Mode & UnixFileMode.StickyBit) != 0 && (folder.Mode & UnixFileMode.OtherWrite) != 0;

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
            var (aside, removed) = KeepAside(Path, found ?? throw new IOException("the file was not read"));
            foreach (string note in removed) source.Warning(note + ".");
            return KeptAside = aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Block($"{damage}, and it could not be kept aside ({FileFaults.Words(e, Path)}); it is left untouched and nothing new is stored.");
            return null;
        }
    }

    /// <summary>
    /// Copies a damaged file's bytes next to it before it is written again: as <c>.corrupt</c>, then
    /// <c>.corrupt1</c>, ..., each under the number after the highest there is (<see cref="KeptFiles"/>),
    /// unless a kept copy holds the same bytes; then at most <see cref="StoredFileLeftovers.KEPT"/>
    /// are kept, the newest, and the older ones removed, each named in <c>Removed</c>. The copy is its
    /// owner's only, whatever the damaged file's mode: it may hold secrets. Throws an
    /// <see cref="IOException"/> or an <see cref="UnauthorizedAccessException"/> when no copy could be made.
    /// </summary>
    public static (string Aside, List<string> Removed) KeepAside(string file, byte[] damaged)
    {
        var kept = KeptFiles.Of(file, ASIDE_SUFFIX);
        foreach (var (path, _) in kept)
        {
            if (Holds(path, damaged)) return (path, []);
        }
        string aside = KeptFiles.Name(file, ASIDE_SUFFIX, KeptFiles.Next(kept.Select(k => k.Number)));
        KeptFiles.Write(aside, damaged);
        var removed = new List<string>();
        foreach (var (path, _) in kept.Skip(StoredFileLeftovers.KEPT - 1))
        {
            using var opened = OpenedFile.Open(path, 0);
            // Only a file of its own that this run's user owns: anything else of the name is none it kept.
            if (opened.IsLink || opened.Kind != FileKind.Regular || opened.OtherOwner != null) continue;
            try
            {
                File.Delete(path);
                removed.Add($"{path}, a damaged copy of {System.IO.Path.GetFileName(file)} kept earlier, was removed: at most {StoredFileLeftovers.KEPT} are kept beside it, the latest kept");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                removed.Add($"{path}, a damaged copy of {System.IO.Path.GetFileName(file)} kept earlier, could not be removed ({FileFaults.Words(e, path)})");
            }
        }
        return (aside, removed);
    }

    /// <summary>Writes the bytes to a new file of that name, its owner's only, flushed to the disk. Throws, leaving no file, when it cannot.</summary>
    public static void WriteCopy(string path, byte[] bytes)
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
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Half a copy is no copy: the file copied stays the only one.
            TryDelete(path);
            throw;
        }
    }

    /// <summary>
    /// Puts the bytes in place of <paramref name="path"/> as a fresh file of this run's user, its
    /// owner's only, written under a temporary name of its own and flushed before the move, as a
    /// save is. Throws, leaving no temporary file, when it cannot.
    /// </summary>
    public static void WriteInPlace(string path, byte[] bytes)
    {
        string temp = TemporaryName(path);
        WriteCopy(temp, bytes);
        try
        {
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>The path is a regular file of these bytes, this run's user's own, read on its own handle.</summary>
    private static bool Holds(string path, byte[] bytes)
    {
        using var opened = OpenedFile.Open(path, MAX_BYTES);
        return opened.OtherOwner == null && opened.Bytes is { } held && held.AsSpan().SequenceEqual(bytes);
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
