using System.Diagnostics;
using System.Globalization;

namespace Platform;

/// <summary>
/// What a run that ended in the middle of a save left of a stored file: its temporary copy
/// (<c>FILE.PID-RANDOM.tmp</c>, whole or not), which no store reads. Only the copies of processes
/// that are gone are dealt with, and only by the one run that holds the files (a live run's copy
/// is a save in progress): a copy whose file is missing is the save that never landed, so it is
/// moved into place (the store's own reading keeps it aside if it is not whole); one that holds
/// what the file holds is removed; any other is kept as <c>FILE.leftover</c> (then
/// <c>.leftover1</c>, ...). Each is said.
/// </summary>
public static class StoredFileLeftovers
{
    public const string LEFTOVER_SUFFIX = ".leftover";

    /// <summary>Deals with the leftovers of <paramref name="file"/>; what was done, a line each.</summary>
    public static IReadOnlyList<(LogLevel Level, string Text)> Recover(string file)
    {
        var notes = new List<(LogLevel, string)>();
        string folder = Path.GetDirectoryName(file)!;
        string prefix = Path.GetFileName(file) + ".";
        if (!Directory.Exists(folder)) return notes;
        var leftovers = new List<(string Path, int Pid)>();
        foreach (string path in Directory.EnumerateFiles(folder, prefix + "*" + StoredFile.TEMPORARY_SUFFIX))
        {
            if (PidOf(Path.GetFileName(path), prefix) is { } pid && pid != Environment.ProcessId && !IsRunning(pid)) leftovers.Add((path, pid));
        }
        // The newest is the save the dead run made last.
        foreach (var (path, pid) in leftovers.OrderByDescending(l => File.GetLastWriteTimeUtc(l.Path)).ThenBy(l => l.Path, StringComparer.Ordinal))
        {
            string what = $"{path}, the unfinished save of a run that ended (process {pid}),";
            try
            {
                if (StoredFile.Problem(path) is { } odd) throw new IOException(odd);
                byte[] bytes = HttpModule.ReadFileBody(path, StoredFile.MAX_BYTES);
                if (!File.Exists(file) && StoredFile.Problem(file) == null)
                {
                    File.Move(path, file);
                    notes.Add((LogLevel.Warning, $"{what} was put in place of the missing {file}"));
                }
                else if (StoredFile.Problem(file) == null && HttpModule.ReadFileBody(file, StoredFile.MAX_BYTES).AsSpan().SequenceEqual(bytes))
                {
                    File.Delete(path);
                    notes.Add((LogLevel.Info, $"{what} held what {file} holds; it was removed"));
                }
                else
                {
                    string aside = StoredFile.KeepAside(file, bytes, LEFTOVER_SUFFIX);
                    File.Delete(path);
                    notes.Add((LogLevel.Warning, $"{what} differs from {file}; it was kept as {aside}"));
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or HttpRequestException)
            {
                notes.Add((LogLevel.Error, $"{what} could not be dealt with ({StoredFile.Reason(e, path)}); it is left where it is"));
            }
        }
        return notes;
    }

    /// <summary>The process number in a temporary name of the file's saves; null for any other name.</summary>
    private static int? PidOf(string name, string prefix)
    {
        string middle = name[prefix.Length..^StoredFile.TEMPORARY_SUFFIX.Length];
        int dash = middle.IndexOf('-', StringComparison.Ordinal);
        if (dash <= 0 || middle.Length - dash - 1 != 12 || !middle[(dash + 1)..].All(char.IsAsciiHexDigitLower)) return null;
        return int.TryParse(middle[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out int pid) && pid > 0 ? pid : null;
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
