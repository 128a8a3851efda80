using System.Globalization;
using System.Runtime.InteropServices;

namespace Platform;

/// <summary>
/// Whose a file is, told in words a user acts on: the owner's name and id beside the run's own,
/// and how a run as that owner leaves it. Where the system gives no owners (Windows, a status call
/// that failed its check) every file counts as the run's own.
/// </summary>
public static class FileOwners
{
    private const long USER_LIST_MAX_BYTES = 16 * 1024 * 1024;

    /// <summary>The user the program runs as.</summary>
    public static uint Me => OperatingSystem.IsWindows() ? 0 : Geteuid();

    /// <summary>The program runs as root, whom no mode stops: what it makes in a user's folder is root's.</summary>
    public static bool RunAsRoot => !OperatingSystem.IsWindows() && Geteuid() == 0;

    /// <summary>The user other than this run's that owns the file (or, with <paramref name="orFolder"/>, folder); none when it is this run's, or there is none.</summary>
    public static uint? OtherOwner(string path, bool orFolder = false)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            return (File.Exists(path) || orFolder && Directory.Exists(path)) && FileKinds.OwnerOf(path) is { } owner && owner != Geteuid() ? owner : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The owner's name and the run's own, from the system's user list; the number where a user has no name there.</summary>
    public static (string Owner, string Me) Names(uint owner)
    {
        uint me = Me;
        return (UserName(owner) ?? owner.ToString(CultureInfo.InvariantCulture), UserName(me) ?? me.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>"it (or <paramref name="subject"/>) belongs to X (uid N), not to Y (uid M), as a run by X leaves it".</summary>
    public static string Belongs(uint owner, string subject = "it")
    {
        var (ownerName, myName) = Names(owner);
        return $"{subject} belongs to {ownerName} (uid {owner}), not to {myName} (uid {Me}), as a run by {ownerName} leaves it";
    }

    /// <summary>
    /// What gives a file another user owns to this run's user, in words that fit after a semicolon:
    /// the one thing that works, since only root may give a file away ("give it to X with 'sudo
    /// chown X path'"; as root, "give it to root with 'chown root path'").
    /// </summary>
    public static string GiveBack(string path, bool folder = false)
    {
        string me = Names(Me).Me;
        string chown = folder ? "chown -R" : "chown";
        return RunAsRoot ? $"give it to {me} with '{chown} {me} {path}'" : $"give it to {me} with 'sudo {chown} {me} {path}'";
    }

    /// <summary>
    /// For a file or folder another user owns that this run may not use: whose it is and what to
    /// do, after a colon; empty when it is the run's own. <paramref name="named"/> names the path
    /// where the message is about another one.
    /// </summary>
    public static string Advice(string path, bool named = false)
    {
        if (OtherOwner(path, orFolder: true) is not { } owner) return "";
        return $": {Belongs(owner, named ? path : "it")}; {GiveBack(path, Directory.Exists(path))}, and run again";
    }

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

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint Geteuid();
}
