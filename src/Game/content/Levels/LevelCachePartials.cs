using Microsoft.Win32.SafeHandles;

namespace Game.Content;

/// <summary>
/// The level cache's bakes in the making: each is written to a <c>.partial</c> file of its own
/// and moved into place. Any number of runs share the cache without a lock on the folder, so
/// every partial is held under the system's exclusive file lock from its creation until it is
/// moved; the lock goes with its process however the run ends. A partial whose lock can be
/// taken is therefore one no run is writing (a run killed mid-bake left it), and the first use of
/// a cache folder in a process removes those and says so. Where the system gives no lock, no
/// partial can be told from a live one: each is left, and named. Only a regular file named as the
/// writer names its partials is ever opened; anything else of the suffix (a link, a pipe, a device,
/// a folder, a file of another name) is left unopened, and named: opening a pipe waits for a
/// writer, and a link may lead anywhere.
/// </summary>
internal static class LevelCachePartials
{
    public const string SUFFIX = ".partial";

    /// <summary>The hex digits of the random part of a partial's name: a new Guid's, as <see cref="Create"/> writes them.</summary>
    private const int RANDOM_DIGITS = 32;

    /// <summary>How often a write takes a new name when a sweep removed the one it had just made.</summary>
    private const int CREATE_ATTEMPTS = 3;

    private static readonly HashSet<string> swept = new(StringComparer.Ordinal);

    /// <summary>Told each partial's path once its bytes are written, before it is moved: a write in progress, for tests to look at.</summary>
    internal static Action<string>? Written { get; set; }

    /// <summary>Takes the lock on an open partial: the system's call, or a test's.</summary>
    internal static SystemFileLock.Call Locks { get; set; } = SystemFileLock.Take;

    /// <summary>Writes the bytes in place of <paramref name="path"/> through a partial held locked; throws when they could not be kept, leaving no partial.</summary>
    public static void Write(string path, byte[] bytes)
    {
        var stream = Create(path, out string partial);
        try
        {
            try
            {
                stream.Write(bytes);
                stream.Flush();
                Written?.Invoke(partial);
                // Moved while still locked, so no sweep takes it for a dead run's; Windows moves no open file.
                if (!OperatingSystem.IsWindows()) File.Move(partial, path, overwrite: true);
            }
            finally
            {
                stream.Dispose();
            }
            if (OperatingSystem.IsWindows()) File.Move(partial, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                if (File.Exists(partial)) File.Delete(partial);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                LevelNavigationCache.Source.Warning($"cannot remove {partial}: {FileFaults.Words(again, partial)}");
            }
            throw;
        }
    }

    /// <summary>Sweeps <paramref name="folder"/> on its first use in this process.</summary>
    public static void SweepOnce(string folder)
    {
        lock (swept)
        {
            if (!swept.Add(Path.GetFullPath(folder))) return;
        }
        Sweep(folder);
    }

    /// <summary>
    /// Removes the partials in <paramref name="folder"/> that no run is writing, a warning naming
    /// each; an entry of the suffix that is no partial of this cache is left unopened, and named.
    /// </summary>
    internal static void Sweep(string folder)
    {
        if (!Directory.Exists(folder)) return;
        IEnumerable<string> partials;
        try
        {
            // Entries of every kind: a folder or a link of the suffix is named as well.
            partials = Directory.GetFileSystemEntries(folder).Where(f => f.EndsWith(SUFFIX, StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (string partial in partials)
        {
            try
            {
                if (Refusal(partial, out bool gone) is { } why)
                {
                    LevelNavigationCache.Source.Warning($"{partial} is left unopened: {why}.");
                    continue;
                }
                if (gone || !RemoveIfUnwritten(partial)) continue;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                string reason = e is UnauthorizedAccessException ? "this user may not remove files in its folder" : FileFaults.Words(e, partial);
                LevelNavigationCache.Source.Warning($"cannot remove {partial}, the unfinished bake of a run that ended ({reason}); it is left: remove it by hand.");
                continue;
            }
            LevelNavigationCache.Source.Warning($"{partial}, the unfinished bake of a run that ended, was removed.");
        }
    }

    /// <summary>
    /// Why an entry of the suffix is no partial this cache wrote, with what to do; null for a
    /// regular file named as a partial, and for one gone meanwhile (<paramref name="gone"/>).
    /// Told without opening it, and without following a link.
    /// </summary>
    private static string? Refusal(string entry, out bool gone)
    {
        gone = false;
        if (new FileInfo(entry).LinkTarget is { } target)
        {
            return $"it is a link to {target}, and the cache writes its bakes as files of their own, never through a link; remove the link (what it leads to stays as it is)";
        }
        switch (FileKinds.Of(entry))
        {
            case FileKind.Missing:
                gone = true;
                return null;
            case FileKind.Folder:
                return "it is a folder, and the cache keeps only files; move it out of the cache's folder";
            case FileKind.Other:
                return "it is a pipe or a device, not a regular file, and opening it could wait for ever; remove it";
        }
        if (!IsPartialName(Path.GetFileName(entry)))
        {
            return $"the cache names its unfinished bakes LEVEL{LevelNavigationCache.FILE_EXTENSION}.<{RANDOM_DIGITS} hex digits>{SUFFIX}, so this file is none of its own; move it out of the cache's folder";
        }
        return null;
    }

    /// <summary>Whether <paramref name="name"/> is one <see cref="Create"/> gives a partial: a bake's file name, a dot, the random digits, the suffix.</summary>
    internal static bool IsPartialName(string name)
    {
        if (!name.EndsWith(SUFFIX, StringComparison.Ordinal)) return false;
        var rest = name.AsSpan(0, name.Length - SUFFIX.Length);
        int dot = rest.Length - RANDOM_DIGITS - 1;
        if (dot < 0 || rest[dot] != '.') return false;
        foreach (char c in rest[(dot + 1)..])
        {
            if (!char.IsAsciiHexDigitLower(c)) return false;
        }
        return LevelNavigationCache.IsFileName(rest[..dot]);
    }

    /// <summary>Removes the partial when no run holds it; false when one does, or it is gone.</summary>
    private static bool RemoveIfUnwritten(string partial)
    {
        if (OperatingSystem.IsWindows())
        {
            // The writer's unshared open makes the removal fail while it writes.
            try
            {
                File.Delete(partial);
                return true;
            }
            catch (IOException e) when (IsHeld(e))
            {
                return false;
            }
        }
        SafeFileHandle held;
        try
        {
            held = File.OpenHandle(partial, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (IOException e) when (e is FileNotFoundException || IsHeld(e))
        {
            // Moved into place meanwhile, or the runtime's own lock found the writer's.
            return false;
        }
        using (held)
        {
            int refused = Locks(held);
            if (refused == SystemFileLock.HELD_ELSEWHERE) return false;
            if (refused != 0)
            {
                LevelNavigationCache.Source.Warning($"{partial} is left: the system gives no lock on it ({SystemFileLock.Message(refused)}), so whether a run is writing it cannot be told; remove it when no run is.");
                return false;
            }
            // Still locked: a writer whose file this was can neither move nor write it unseen.
            if (!File.Exists(partial)) return false;
            File.Delete(partial);
            return true;
        }
    }

    /// <summary>A partial made under a new name, locked; where the system gives no lock, unlocked.</summary>
    private static FileStream Create(string path, out string partial)
    {
        for (int attempt = 1; ; attempt++)
        {
            partial = path + "." + Guid.NewGuid().ToString("N") + SUFFIX;
            // Shared for reading: the runtime's own lock is then a shared one, and the exclusive lock
            // taken here holds even where the runtime's file locking is switched off.
            var stream = new FileStream(partial, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
            int refused = Locks(stream.SafeFileHandle);
            // A sweep that came between the create and the lock holds the file, or has removed it.
            bool sweptAway = refused == SystemFileLock.HELD_ELSEWHERE || (refused == 0 && !File.Exists(partial));
            if (!sweptAway) return stream;
            stream.Dispose();
            if (attempt == CREATE_ATTEMPTS) throw new IOException($"{partial} was removed by another run as soon as it was made, {CREATE_ATTEMPTS} times");
        }
    }

    /// <summary>
    /// The runtime's sharing violation: another open of the file holds it (the runtime's own lock,
    /// which on Unix carries the system's error number).
    /// </summary>
    private static bool IsHeld(IOException e) => e.HResult == (OperatingSystem.IsWindows() ? SHARING_VIOLATION : SystemFileLock.HELD_ELSEWHERE);

    private const int SHARING_VIOLATION = unchecked((int)0x80070020);
}
