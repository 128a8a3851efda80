using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using Platform;

namespace Skirmish;

/// <summary>
/// The data folder's stored account (preferences and credential store) claimed by one run. A run
/// that uses it holds a lock on <see cref="LOCK_FILE"/> for its whole life, taken before either
/// store is read: two runs at once would each make an account and keep half of it. The lock is
/// the system's own, so it goes with its process however the run ends; its result is checked
/// here, so a system that gives none refuses the run rather than let two runs share the account.
/// Runs that only share the level cache take none.
/// </summary>
public sealed class AccountFolder : IDisposable
{
    public const string LOCK_FILE = "account.lock";

    /// <summary>
    /// What the trial before a claim writes and flushes: as much as a first run keeps at once, a
    /// block for each store and one for the copy a save writes beside a store before it takes the
    /// store's place.
    /// </summary>
    public const int TRIAL_BYTES = 3 * 4096;

    /// <summary>The stores a claim holds, whose unfinished saves it deals with, each with how its files are read and weighed.</summary>
    private static readonly StoreRules[] StoreFiles = [StoredSaves.Preferences, StoredSaves.Credentials];

    /// <summary>The start of a write trial's hidden file's name.</summary>
    public const string TRIAL_PREFIX = ".write-trial-";

    private readonly SafeFileHandle lockFile;

    private AccountFolder(SafeFileHandle lockFile) => this.lockFile = lockFile;

    /// <summary>
    /// What the claim did with the stored files (unfinished saves of runs that ended, files kept
    /// aside, a dead run's write trials), a warning each, for the run's log to show under its cap.
    /// </summary>
    public IReadOnlyList<string> Warnings { get; private set; } = [];

    /// <summary>
    /// Claims <paramref name="folder"/> for this run: it must take new files, its stores and the
    /// files kept beside them must be the run's user's, and no other run may hold it. The unfinished
    /// saves of runs that ended are dealt with then, on every system, and said in
    /// <see cref="Warnings"/>. Null, with the reasons written to <paramref name="error"/> (and what
    /// was done before the refusal to <paramref name="output"/>), when any of it fails. The trial's
    /// file is opened through <paramref name="opens"/> when given, as the stores' saves are;
    /// <paramref name="locks"/> takes the lock on the open lock file (the system's call when not given).
    /// </summary>
    public static AccountFolder? Claim(string folder, TextWriter output, TextWriter error, Func<string, FileStreamOptions, FileStream>? opens = null,
        SystemFileLock.Call? locks = null, Action? afterLock = null)
    {
        // Before anything is made in it, the trial's file included.
        if (!OperatingSystem.IsWindows() && FolderProblem(folder) is { } unsafeFolder)
        {
            error.WriteLine($"{Program.PROGRAM_NAME}: cannot use {folder} ({unsafeFolder}); an online run keeps its stored account there and does not start without it.");
            return null;
        }
        if (WriteProblem(folder, opens) is { } why)
        {
            error.WriteLine($"{Program.PROGRAM_NAME}: cannot write to {folder} ({why}); an online run keeps its stored account there and does not start without it.");
            return null;
        }
        string path = Path.Combine(folder, LOCK_FILE);
        SafeFileHandle? handle;
        if (OperatingSystem.IsWindows())
        {
            if ((handle = ClaimByShare(folder, path, error)) == null) return null;
        }
        else if (LockProblem(folder, path, locks ?? SystemFileLock.Take, out handle) is { } refused)
        {
            error.WriteLine($"{Program.PROGRAM_NAME}: {refused}");
            return null;
        }
        var claim = new AccountFolder(handle!);
        afterLock?.Invoke();
        // Nothing found before the lock is trusted after it: the folder is looked at again, and every
        // file of the stores is opened now, each judged on the one handle it is read from.
        if (!OperatingSystem.IsWindows() && FolderProblem(folder) is { } changed)
        {
            claim.Dispose();
            error.WriteLine($"{Program.PROGRAM_NAME}: cannot use {folder} ({changed}); an online run keeps its stored account there and does not start without it.");
            return null;
        }
        var surveys = StoreFiles.Select(rules => StoredFileLeftovers.Look(Path.Combine(folder, rules.FileName), rules)).ToList();
        try
        {
            var refusals = surveys.SelectMany(s => s.Refusals).ToList();
            if (refusals.Count > 0)
            {
                claim.Dispose();
                foreach (var refusal in refusals.Take(RunLog.KEPT_LINES))
                {
                    string where = StoreFiles.Any(r => Path.Combine(folder, r.FileName) == refusal.Path) ? "in it" : "beside it";
                    error.WriteLine($"{Program.PROGRAM_NAME}: cannot use {refusal.Text}; an online run keeps its stored account {where} and does not start without it.");
                }
                if (refusals.Count > RunLog.KEPT_LINES) error.WriteLine($"{Program.PROGRAM_NAME}: {refusals.Count} files of other users were found; the first {RunLog.KEPT_LINES} are named");
                return null;
            }
            // Every writer of the stores holds the lock for its whole life, and this run has saved
            // nothing yet: each copy found now is the save of a run that ended.
            var warnings = new List<string>(DeadTrials(folder));
            var errors = new List<string>();
            foreach (var survey in surveys)
            {
                foreach (var (level, text) in survey.Carry()) (level >= LogLevel.Error ? errors : warnings).Add(text + ".");
            }
            claim.Warnings = warnings;
            if (errors.Count == 0) return claim;
            claim.Dispose();
            foreach (string text in warnings.Take(RunLog.KEPT_LINES)) output.WriteLine(RunLog.WARNING_PREFIX + text);
            if (RunLog.WarningSummary(warnings.Count) is { } more) output.WriteLine(more);
            foreach (string text in errors.Take(RunLog.KEPT_LINES)) error.WriteLine($"{Program.PROGRAM_NAME}: {text}");
            if (errors.Count > RunLog.KEPT_LINES) error.WriteLine($"{Program.PROGRAM_NAME}: {errors.Count} files could not be dealt with; the first {RunLog.KEPT_LINES} are named");
            return null;
        }
        finally
        {
            foreach (var survey in surveys) survey.Dispose();
        }
    }

    /// <summary>
    /// Why the data folder cannot keep a stored account safely, with the one thing that works: it
    /// is another user's (what this run keeps there would be its user's, in a folder whose owner's
    /// runs could then not use it; or, for a run that is not root, not its own to keep an account
    /// in), or other users may write in it (they could put a copy there, or remove or rename the
    /// stores, and so change what the next login sends; no check on the files can stop that). None
    /// when the folder is the run's user's alone, or nothing tells.
    /// </summary>
    private static string? FolderProblem(string folder)
    {
        if (FileKinds.StatusOf(folder, followLinks: true) is not { Kind: FileKind.Folder } status) return null;
        var (ownerName, me) = FileOwners.Names(status.Owner);
        if (status.Owner != FileOwners.Me)
        {
            string belongs = FileOwners.Belongs(status.Owner);
            return FileOwners.RunAsRoot
                ? $"{belongs}, and what a run as {me} keeps in it would be {me}'s, which the runs of {ownerName} could not use; run as {ownerName}, " +
                  $"or set XDG_DATA_HOME to a folder of {me}'s, and run again"
                : $"{belongs}; {FileOwners.GiveBack(folder, folder: true)}, or set XDG_DATA_HOME to a folder of {me}'s, and run again";
        }
        if (status.OthersMayWrite)
        {
            return $"other users may write in it (its mode is {status.ModeText}), so a file one of them put there, or took away, could change the account " +
                   $"the next login sends; make it yours alone with 'chmod 700 {folder}', and run again";
        }
        return null;
    }

    /// <summary>
    /// Removes the files of write trials (<see cref="TRIAL_PREFIX"/>) that runs killed in the trial
    /// left, the run's user's own: on a nearly full disk they are what makes every later trial
    /// fail. A trial another run makes now, before its claim, loses nothing by it: its file is
    /// written and flushed all the same, and it is refused the claim this run holds. What was done, a line each.
    /// </summary>
    private static List<string> DeadTrials(string folder)
    {
        var said = new List<string>();
        foreach (string trial in Directory.EnumerateFiles(folder, TRIAL_PREFIX + "*").Order(StringComparer.Ordinal))
        {
            try
            {
                // Told from its own handle, never through a link: only a file of this run's user is removed.
                using (var opened = OpenedFile.Open(trial, 0))
                {
                    if (opened.IsLink || opened.Kind != FileKind.Regular || opened.OtherOwner != null || opened.Fault != null) continue;
                }
                File.Delete(trial);
                said.Add($"{trial}, the write trial of a run that ended before it removed it, was removed.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                said.Add($"{trial}, the write trial of a run that ended before it removed it, could not be removed ({FileFaults.Words(e, trial)}).");
            }
        }
        return said;
    }

    public void Dispose() => lockFile.Dispose();

    /// <summary>
    /// Opens the lock file (never through a link) and takes the exclusive lock on it without
    /// waiting. The reason when either fails; the open handle otherwise.
    /// </summary>
    private static string? LockProblem(string folder, string path, SystemFileLock.Call locks, out SafeFileHandle? handle)
    {
        handle = null;
        string Unusable(string why) => $"cannot use {path} ({why}); an online run keeps its stored account beside it and does not start without it.";
        if (new FileInfo(path).LinkTarget is { } target) return Unusable($"it is a link to {target}, and the lock is a file of its own: remove the link");
        if (Directory.Exists(path)) return Unusable("it is a folder, and the lock is a file of its own: move it away");
        int fd = OpenedFile.Unix.Open(path, OpenedFile.Unix.ReadWriteCreateNoFollow, Convert.ToInt32("600", 8));
        if (fd < 0)
        {
            // Taken at once: the words' own calls to the system set it anew.
            int errno = Marshal.GetLastPInvokeError();
            return Unusable(FileFaults.Words(errno, path) + Elsewhere(errno));
        }
        var opened = new SafeFileHandle(fd, ownsHandle: true);
        // What the name led to when it was opened, from the handle: a pipe, or a file another user left.
        if (FileKinds.StatusOf(opened) is { } status && (status.Kind != FileKind.Regular || status.Owner != FileOwners.Me))
        {
            opened.Dispose();
            return Unusable(status.Kind != FileKind.Regular ? "it is a pipe or a device, and the lock is a file of its own: move it away"
                : $"{FileOwners.Belongs(status.Owner)}; remove it (it holds nothing), and run again");
        }
        if (locks(opened) is var refused and not 0)
        {
            opened.Dispose();
            if (refused == SystemFileLock.HELD_ELSEWHERE) return InUse(folder);
            return Unusable($"the system gives no lock on it ({SystemFileLock.Message(refused)}), and without one two runs could each make an account: " +
                            "keep the data folder on a disk that gives locks, a local one, with XDG_DATA_HOME");
        }
        handle = opened;
        return null;
    }

    private static string InUse(string folder) =>
        $"the stored account in {folder} is in use by another run; one run at a time may use it, so this one does not start: " +
        "wait for that run to end, or give this one a data folder of its own with XDG_DATA_HOME.";

    /// <summary>Where the system has no such lock call, the exclusive share of the file stands for it.</summary>
    private static SafeFileHandle? ClaimByShare(string folder, string path, TextWriter error)
    {
        try
        {
            return File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (e.GetType() == typeof(IOException))
        {
            error.WriteLine($"{Program.PROGRAM_NAME}: {InUse(folder)}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"{Program.PROGRAM_NAME}: cannot use {path} ({FileFaults.Words(e, path)}); an online run keeps its stored account beside it and does not start without it.");
            return null;
        }
    }

    /// <summary>For a fault of the disk, the other way out: a data folder on another.</summary>
    private static string Elsewhere(int errno) => FileFaults.IsDiskFault(errno) ? ", or set XDG_DATA_HOME to a folder on another disk, and run again" : "";

    /// <summary>
    /// Why the stores a first run makes cannot be saved in the folder, with what to do; none when
    /// they can. The trial writes and flushes what they take, as a save does (a full disk still
    /// takes an empty file), and leaves nothing behind.
    /// </summary>
    private static string? WriteProblem(string folder, Func<string, FileStreamOptions, FileStream>? opens)
    {
        string trial = Path.Combine(folder, TRIAL_PREFIX + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..12]);
        try
        {
            try
            {
                var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
                using var stream = opens?.Invoke(trial, options) ?? new FileStream(trial, options);
                stream.Write(new byte[TRIAL_BYTES]);
                stream.Flush(true);
            }
            finally
            {
                if (File.Exists(trial)) File.Delete(trial);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The words name the folder, not the trial's own file, which is of no use to the user.
            int errno = FileFaults.Errno(e);
            if (e is UnauthorizedAccessException && !FileFaults.IsDiskFault(errno))
            {
                return FileOwners.Advice(folder) is { Length: > 0 } owned ? "permission denied" + owned
                    : "permission denied: its mode keeps the user the program runs as from writing in it; give that user the right, or set XDG_DATA_HOME to another folder, and run again";
            }
            return FileFaults.Words(e, folder) + Elsewhere(errno);
        }
    }
}
