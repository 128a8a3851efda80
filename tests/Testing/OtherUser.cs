using System.Runtime.Versioning;

namespace Testing;

/// <summary>
/// Another user than the one running the tests, to run a child program as (the system's
/// unprivileged "nobody", 65534), through setpriv; only root can switch users.
/// </summary>
[UnsupportedOSPlatform("windows")]
public static class OtherUser
{
    public const int ID = 65534;

    public const string TOOL = "/usr/bin/setpriv";

    public static bool Available { get; } = !OperatingSystem.IsWindows() && Environment.IsPrivilegedProcess && File.Exists(TOOL);

    /// <summary>The tool's arguments that run a program as the other user, before the program's own.</summary>
    public static string Arguments => $"--reuid={ID} --regid={ID} --clear-groups";
}
