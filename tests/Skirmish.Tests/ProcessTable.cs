using System.Diagnostics;
using System.Globalization;

namespace Skirmish.Tests;

/// <summary>The system's process table, read from /proc: which processes a parent has, and whether one has ended.</summary>
public static class ProcessTable
{
    /// <summary>Gone, or a zombie waiting to be reaped: either way it runs no more. Waits a little for a kill to land.</summary>
    public static bool Ended(int pid)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            if (Stat(pid) is not { } stat || stat.State == 'Z') return true;
            Thread.Sleep(50);
        }
        return false;
    }

    public static IReadOnlyList<int> ChildrenOf(int parent)
    {
        var children = new List<int>();
        foreach (string folder in Directory.EnumerateDirectories("/proc"))
        {
            if (int.TryParse(Path.GetFileName(folder), NumberStyles.None, CultureInfo.InvariantCulture, out int pid)
                && Stat(pid) is { } stat && stat.Parent == parent && stat.State != 'Z')
                children.Add(pid);
        }
        return children;
    }

    /// <summary>The state and the parent, which follow the name in brackets; null for a process that is gone.</summary>
    private static (char State, int Parent)? Stat(int pid)
    {
        string text;
        try
        {
            text = File.ReadAllText(Path.Combine("/proc", pid.ToString(CultureInfo.InvariantCulture), "stat"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var fields = text[(text.LastIndexOf(')') + 2)..].Split(' ');
        return (fields[0][0], int.Parse(fields[1], CultureInfo.InvariantCulture));
    }
}
