using System.Globalization;

namespace Skirmish;

/// <summary>
/// The data folder's stored account (preferences and credential store) claimed by one run. A run
/// that uses it holds a lock on <see cref="LOCK_FILE"/> for its whole life, taken before either
/// store is read: two runs at once would each make an account and keep half of it. The lock is
/// the system's own, so it goes with its process however the run ends. Runs that only share the
/// level cache take none.
/// </summary>
public sealed class AccountFolder : IDisposable
{
    public const string LOCK_FILE = "account.lock";

    private readonly FileStream lockFile;

    private AccountFolder(FileStream lockFile) => this.lockFile = lockFile;

    /// <summary>
    /// Claims <paramref name="folder"/> for this run: it must take new files, and no other run may
    /// hold it. Null, with the reason written to <paramref name="error"/>, when either fails.
    /// </summary>
    public static AccountFolder? Claim(string folder, TextWriter error)
    {
        if (WriteProblem(folder) is { } why)
        {
            error.WriteLine($"{Program.PROGRAM_NAME}: cannot write to {folder} ({why}); an online run keeps its stored account there and does not start without it.");
            return null;
        }
        string path = Path.Combine(folder, LOCK_FILE);
        try
        {
            // An exclusive share is a lock the system takes on the file and drops with the process.
            return new AccountFolder(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (e.GetType() == typeof(IOException))
        {
            // The system refuses a held lock with a plain I/O error; a folder in the file's place, say, gives another.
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

    public void Dispose() => lockFile.Dispose();

    /// <summary>Why no file can be made in the folder; none when one can (the trial leaves nothing behind).</summary>
    private static string? WriteProblem(string folder)
    {
        string trial = Path.Combine(folder, ".write-trial-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..12]);
        try
        {
            using (new FileStream(trial, FileMode.CreateNew, FileAccess.Write, FileShare.None)) { }
            File.Delete(trial);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message.TrimEnd('.');
        }
    }
}
