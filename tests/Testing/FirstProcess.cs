using System.Runtime.Versioning;

namespace Testing;

/// <summary>
/// Runs a child program as the first process (number 1) of a process namespace of its own, as a
/// program in a container runs, through unshare; only root can make one.
/// </summary>
[UnsupportedOSPlatform("windows")]
public static class FirstProcess
{
    public const string TOOL = "/usr/bin/unshare";

    public static bool Available { get; } = !OperatingSystem.IsWindows() && Environment.IsPrivilegedProcess && File.Exists(TOOL);

    /// <summary>The tool's arguments before the program's own; the program is killed with the tool.</summary>
    public const string ARGUMENTS = "--pid --fork --mount-proc --kill-child";
}
