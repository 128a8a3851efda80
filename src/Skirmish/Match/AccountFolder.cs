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

    /// <summary>The stores a claim holds, whose unfinished saves it deals with.</summary>
    private static readonly string[] StoreFiles = [Prefs.FileName, CredentialStore.FileName];

    private readonly SafeFileHandle lockFile;

    private AccountFolder(SafeFileHandle lockFile) => this.lockFile = lockFile;

    /// <summary>
    /// Claims <paramref name="folder"/> for this run: it must take new files, its stores must be the
    /// run's user's, and no other run may hold it. The unfinished saves of runs that ended are dealt
    /// with then, on every system, said on <paramref name="output"/>. Null, with the reason written to
    /// <paramref name="error"/>, when any of it fails. The trial's file is opened through
    /// <paramref name="opens"/> when given, as the stores' saves are; <paramref name="locks"/> takes
    /// the lock on the open lock file (the system's call when not given).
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
        var claim = new AccountFolder(handle!);
        // Every writer of the stores holds the lock for its whole life, and this run has saved
        // nothing yet: each copy found now is the save of a run that ended.
        bool clean = true;
        foreach (string store in StoreFiles)
        {
            foreach (var (level, text) in StoredFileLeftovers.Recover(Path.Combine(folder, store)))
            {
                if (level >= LogLevel.Error)
                {
                    clean = false;
                    error.WriteLine($"{Program.PROGRAM_NAME}: {text}; the run does not start until it is moved away.");
                }
                else if (level == LogLevel.Warning) output.WriteLine(RunLog.WARNING_PREFIX + text + ".");
                else output.WriteLine($"{Program.PROGRAM_NAME}: {text}.");
            }
        }
        if (clean) return claim;
        claim.Dispose();
        return null;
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
        if (new FileInfo(path).LinkTarget is { } target) return Unusable($"it is a link to {target}; the lock is a file of its own");
        if (Directory.Exists(path)) return Unusable("it is a folder");
        int fd = Unix.Open(path, Unix.OpenFlags, Convert.ToInt32("600", 8));
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            return Unusable(Unix.Message(errno) + OwnerAdvice(path, errno));
        }
        var opened = new SafeFileHandle(fd, ownsHandle: true);
        if (locks(opened) is var refused and not 0)
        {
            opened.Dispose();
            if (refused == SystemFileLock.HELD_ELSEWHERE)
            {
                return $"the stored account in {folder} is in use by another run ({Unix.Message(refused)}); one run at a time may use it, so this one does not start.";
            }
            return Unusable($"the system gives no lock on it: {Unix.Message(refused)}; without one two runs could each make an account");
        }
        handle = opened;
        return null;
    }

    /// <summary>Where the system has no such lock call, the exclusive share of the file stands for it.</summary>
    private static SafeFileHandle? ClaimByShare(string folder, string path, TextWriter error)
    {
        try
        {
            return File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (e.GetType() == typeof(IOException))
        {
            error.WriteLine($"{Program.PROGRAM_NAME}: the stored account in {folder} is in use by another run ({e.Message}); " +
                            "one run at a time may use it, so this one does not start.");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"{Program.PROGRAM_NAME}: cannot use {path} ({e.Message.TrimEnd('.')}); an online run keeps its stored account beside it and does not start without it.");
            return null;
        }
    }

    /// <summary>For a file or folder another user owns (one a run as root left, say): whose it is and what to do.</summary>
    private static string OwnerAdvice(string path, int errno)
    {
        if (errno != Unix.EACCES && errno != Unix.EPERM || OtherOwner(path, orFolder: true) is not { } owner) return "";
        var (ownerName, myName) = Names(owner);
        string chown = Directory.Exists(path) ? "chown -R" : "chown";
        return $": {Belongs(owner, ownerName, myName)}; remove it, or give it to {myName} with '{chown} {myName} {path}', and run again";
    }

    /// <summary>
    /// A store in the folder that another user owns: a save would take its place with a file of
    /// this run's user (so a run as root would take a user's account from him), or be refused
    /// after the login. Whose it is and what to do; none when every store is the run's own.
    /// </summary>
    private static string? OwnerProblem(string folder)
    {
        foreach (string store in StoreFiles)
        {
            string path = Path.Combine(folder, store);
            // A link in a store's place is refused by the store itself, by name.
            if (new FileInfo(path).LinkTarget != null || OtherOwner(path) is not { } owner) continue;
            var (ownerName, myName) = Names(owner);
            return $"cannot use {path} ({Belongs(owner, ownerName, myName)}; run as {ownerName}, or give it to {myName} with " +
                   $"'chown {myName} {path}', and run again); an online run keeps its stored account in it and does not start without it.";
        }
        return null;
    }

    /// <summary>The user other than this run's that owns the file (or folder); none when it is this run's, or there is none.</summary>
    private static uint? OtherOwner(string path, bool orFolder = false)
    {
        try
        {
            return (File.Exists(path) || orFolder && Directory.Exists(path)) && FileKinds.OwnerOf(path) is { } owner && owner != Unix.Geteuid() ? owner : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static (string Owner, string Me) Names(uint owner)
    {
        uint me = Unix.Geteuid();
        return (UserName(owner) ?? owner.ToString(CultureInfo.InvariantCulture), UserName(me) ?? me.ToString(CultureInfo.InvariantCulture));
    }

    private static string Belongs(uint owner, string ownerName, string myName) =>
        $"it belongs to {ownerName} (uid {owner}), not to {myName} (uid {Unix.Geteuid()}), as a run by {ownerName} leaves it";

    private const long USER_LIST_MAX_BYTES = 16 * 1024 * 1024;

    /// <summary>The user's name from the system's user list; null when it is not there.</summary>
    private static string? UserName(uint uid)
    {
        try
        {
            foreach (string line in BoundedFile.ReadAllText("/etc/passwd", USER_LIST_MAX_BYTES).Split('\n'))
            {
                var fields = line.Split(':');
                if (fields.Length > 2 && fields[2] == uid.ToString(CultureInfo.InvariantCulture)) return fields[0];
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return null;
    }

    /// <summary>
    /// Why the stores a first run makes cannot be saved in the folder; none when they can. The
    /// trial writes and flushes what they take, as a save does (a full disk still takes an empty
    /// file), and leaves nothing behind.
    /// </summary>
    private static string? WriteProblem(string folder, Func<string, FileStreamOptions, FileStream>? opens)
    {
        string trial = Path.Combine(folder, ".write-trial-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..12]);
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
        catch (UnauthorizedAccessException)
        {
            // The runtime's words name the trial's own file, and not whose the folder is.
            return "Permission denied" + OwnerAdvice(folder, Unix.EACCES);
        }
        catch (IOException e)
        {
            // The trial's own name is of no use to the user: the folder is named already.
            return e.Message.Replace($" : '{trial}'", "", StringComparison.Ordinal).TrimEnd('.');
        }
    }

    /// <summary>The C library's calls for the lock, with the numbers of the systems the program runs on.</summary>
    private static class Unix
    {
        private const int O_RDWR = 2;

        public static int EACCES => 13;

        public static int EPERM => 1;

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

        [DllImport("libc", EntryPoint = "geteuid")]
        public static extern uint Geteuid();

        public static string Message(int errno) => Marshal.GetPInvokeErrorMessage(errno);
    }
}
