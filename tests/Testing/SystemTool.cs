using System.Diagnostics;

namespace Testing;

/// <summary>A system tool a test sets its files up with (mount, umount, chattr): run to its end, bounded.</summary>
public static class SystemTool
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    /// <summary>Runs the tool; true when it ran and ended with 0 within the limit.</summary>
    public static bool Run(string name, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(name) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (string a in args) start.ArgumentList.Add(a);
            using var process = Process.Start(start);
            if (process == null) return false;
            if (!process.WaitForExit(Limit))
            {
                process.Kill();
                return false;
            }
            return process.ExitCode == 0;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
