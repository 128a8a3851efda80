using System.Diagnostics;
using System.Runtime.Versioning;

namespace Skirmish.Tests;

/// <summary>
/// Starts a child program as on a machine without fonts: in a mount namespace of its own, an empty
/// folder lies over the system's shared font folder, the one the drawing library scans for faces;
/// the system's folder is left as it is. Only root can make one: elsewhere <see cref="Available"/> is false.
/// </summary>
[UnsupportedOSPlatform("windows")]
public static class NoSystemFonts
{
    public const string FONT_FOLDER = "/usr/share/fonts";

    private const string TOOL = "/usr/bin/unshare";

    // The empty folder goes over the fonts' (a machine without one has none to hide), then the
    // program takes the shell's place; a folder that still shows a file stops it before it starts.
    private const string SCRIPT =
        "if [ -d " + FONT_FOLDER + " ]; then mount --bind \"$0\" " + FONT_FOLDER + " || exit 97; fi; "
        + "if [ -n \"$(ls -A " + FONT_FOLDER + " 2>/dev/null)\" ]; then echo 'the font folder is not empty' >&2; exit 98; fi; "
        + "exec \"$@\"";

    private static readonly TimeSpan ProbeLimit = TimeSpan.FromSeconds(10);

    /// <summary>Whether this machine lets a test hide the fonts (found once, with a program that does nothing).</summary>
    public static bool Available { get; } = !OperatingSystem.IsWindows() && Environment.IsPrivilegedProcess && File.Exists(TOOL) && Probe();

    /// <summary>The program and arguments to put before a program's own, with <paramref name="emptyFolder"/> over the fonts.</summary>
    public static IReadOnlyList<string> Launcher(string emptyFolder) =>
        [TOOL, "--mount", "--propagation", "private", "--", "/bin/sh", "-c", SCRIPT, emptyFolder];

    private static bool Probe()
    {
        string empty = Path.Combine(Path.GetTempPath(), "no-fonts-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(empty);
        try
        {
            var launcher = Launcher(empty);
            var start = new ProcessStartInfo(launcher[0]) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (string a in launcher.Skip(1)) start.ArgumentList.Add(a);
            start.ArgumentList.Add("true");
            using var process = Process.Start(start);
            if (process == null) return false;
            if (!process.WaitForExit(ProbeLimit))
            {
                process.Kill(entireProcessTree: true);
                return false;
            }
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
        finally
        {
            Directory.Delete(empty);
        }
    }
}
