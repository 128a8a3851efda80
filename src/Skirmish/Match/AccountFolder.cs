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

    /// <summary>The stores a claim holds, whose unfinished saves it deals with, each with what tells its whole files.</summary>
    private static readonly (string Name, Func<byte[], IReadOnlyDictionary<string, string>?> WholeEntries)[] StoreFiles =
        [(Prefs.FileName, Prefs.WholeEntries), (CredentialStore.FileName, CredentialStore.WholeEntries)];

    /// <summary>The start of a write trial's hidden file's name.</summary>
    public const string TRIAL_PREFIX = ".write-trial-";

    private readonly SafeFileHandle lockFile;

    private AccountFolder(SafeFileHandle lockFile) => this.lockFile = lockFile;

    /// <summary>
    /// What the claim did with the stored files (unfinished saves of runs that ended, files kept
    /// aside, a dead run's write trials), a warning each, for the run's log to show under its cap.
    /// </summary>
    public IReadOnlyList<string> Warnings { get; private init; } = [];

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
        SystemFileLock.Call? locks = null)
    {
        if (WriteProblem(folder, opens) is { } why)
        {
            error.WriteLine($"{Program.PROGRAM_NAME}: cannot write to {folder} ({why}); an online run keeps its stored account there and does not start without it.");
            return null;
        }
        if (!OperatingSystem.IsWindows() && OwnerProblem(folder) is { } owned)
        {
            error.WriteLine($"{Program.PROGRAM_NAME}: {owned}");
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
        // Every writer of the stores holds the lock for its whole life, and this run has saved
        // nothing yet: each copy found now is the save of a run that ended.
        var warnings = new List<string>(DeadTrials(folder));
        var errors = new List<string>();
        foreach (var (store, wholeEntries) in StoreFiles)
        {
            foreach (var (level, text) in StoredFileLeftovers.Recover(Path.Combine(folder, store), wholeEntries))
            {
                (level >= LogLevel.Error ? errors : warnings).Add(text + ".");
            }
        }
        var claim = new AccountFolder(handle!) { Warnings = warnings };
        if (errors.Count == 0) return claim;
        claim.Dispose();
        foreach (string text in warnings.Take(RunLog.KEPT_LINES)) output.WriteLine(RunLog.WARNING_PREFIX + text);
        if (RunLog.WarningSummary(warnings.Count) is { } more) output.WriteLine(more);
        foreach (string text in errors.Take(RunLog.KEPT_LINES)) error.WriteLine($"{Program.PROGRAM_NAME}: {text}");
        if (errors.Count > RunLog.KEPT_LINES) error.WriteLine($"{Program.PROGRAM_NAME}: {errors.Count} files could not be dealt with; the first {RunLog.KEPT_LINES} are named");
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
                if (new FileInfo(trial).LinkTarget != null || FileKinds.Of(trial) != FileKind.Regular || FileOwners.OtherOwner(trial) != null) continue;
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
        int fd = Unix.Open(path, Unix.OpenFlags, Convert.ToInt32("600", 8));
        if (fd < 0)
        {
            // Taken at once: the words' own calls to the system set it anew.
            int errno = Marshal.GetLastPInvokeError();
            return Unusable(FileFaults.Words(errno, path) + Elsewhere(errno));
        }
        var opened = new SafeFileHandle(fd, ownsHandle: true);
        if (locks(opened) is var refused and not 0)
        {
            opened.Dispose();
            if (refused == SystemFileLock.HELD_ELSEWHERE) return InUse(folder);
            return Unusable($"the system gives no lock on it ({Unix.Message(refused)}), and without one two runs could each make an account: " +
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
    /// A file of the stored account that another user owns, or a run as root in a folder a user
    /// owns: a save would take a store's place with a file of this run's user (so a run as root
    /// would take a user's account from him, and leave files the user's runs are refused), a copy
    /// of another user's would become this run's store, or be refused after the login. Whose it
    /// is and what to do; none when every file is the run's own. A link in a store's or copy's
    /// place is refused by name where it is read.
    /// </summary>
    private static string? OwnerProblem(string folder)
    {
        if (FileOwners.RunAsRoot && FileOwners.OtherOwner(folder, orFolder: true) is { } folderOwner)
        {
            var (ownerName, myName) = FileOwners.Names(folderOwner);
            return $"cannot use {folder} ({FileOwners.Belongs(folderOwner)}, and what a run as {myName} keeps in it would be {myName}'s, which the " +
                   $"runs of {ownerName} could not use; run as {ownerName}, or give it to {myName} with 'chown -R {myName} {folder}', and run again); " +
                   "an online run keeps its stored account there and does not start without it.";
        }
        foreach (var (store, _) in StoreFiles)
        {
            string stored = Path.Combine(folder, store);
            foreach (var (path, what) in StoredFileLeftovers.FilesOf(stored))
            {
                if (new FileInfo(path).LinkTarget != null || FileOwners.OtherOwner(path) is not { } owner) continue;
                var (ownerName, myName) = FileOwners.Names(owner);
                string lead = path == stored ? "" : what + ", ";
                string where = path == stored ? "in it" : "beside it";
                return $"cannot use {path} ({lead}{FileOwners.Belongs(owner)}; run as {ownerName}, or give it to {myName} with " +
                       $"'chown {myName} {path}', and run again); an online run keeps its stored account {where} and does not start without it.";
            }
        }
        return null;
    }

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

    /// <summary>The C library's calls for the lock, with the numbers of the systems the program runs on.</summary>
    private static class Unix
    {
        private const int O_RDWR = 2;

        /// <summary>Read and write, made when missing, never through a link, closed on exec.</summary>
        public static int OpenFlags
        {
            get
            {
                if (OperatingSystem.IsMacOS()) return O_RDWR | 0x200 | 0x100 | 0x1000000;
                // Linux: O_CREAT and O_CLOEXEC are the same everywhere; O_NOFOLLOW differs on ARM and POWER.
                var arch = RuntimeInformation.ProcessArchitecture;
                int noFollow = arch is Architecture.Arm or Architecture.Arm64 or Architecture.Armv6 or Architecture.Ppc64le ? 0x8000 : 0x20000;
                return O_RDWR | 0x40 | noFollow | 0x80000;
            }
        }

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        public static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        public static string Message(int errno) => Marshal.GetPInvokeErrorMessage(errno);
    }
}
