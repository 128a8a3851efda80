using Microsoft.Win32.SafeHandles;

namespace Game.Content;

/// <summary>
/// The level cache's bakes in the making: each is written to a <c>.partial</c> file of its own
/// and moved into place. Any number of runs share the cache without a lock on the folder, so
/// every partial is held under the system's exclusive file lock from its creation until it is
/// moved; the lock goes with its process however the run ends. A partial whose lock can be
/// taken is therefore one no run is writing (a run killed mid-bake left it), and the first use of
/// a cache folder in a process removes those and says so. Where the system gives no lock, no
/// partial can be told from a live one: each is left, and named.
/// </summary>
internal static class LevelCachePartials
{
    public const string SUFFIX = ".partial";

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
                LevelNavigationCache.Source.Warning($"cannot remove {partial}: {again.Message}");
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

    /// <summary>Removes the partials in <paramref name="folder"/> that no run is writing, a warning naming each.</summary>
    internal static void Sweep(string folder)
    {
        if (!Directory.Exists(folder)) return;
        IEnumerable<string> partials;
        try
        {
            partials = Directory.GetFiles(folder).Where(f => f.EndsWith(SUFFIX, StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (string partial in partials)
        {
            try
            {
                if (!RemoveIfUnwritten(partial)) continue;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                LevelNavigationCache.Source.Warning($"cannot remove {partial}, the unfinished bake of a run that ended: {e.Message}");
                continue;
            }
            LevelNavigationCache.Source.Warning($"{partial}, the unfinished bake of a run that ended, was removed.");
        }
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
