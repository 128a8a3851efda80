using Platform;

namespace Testing;

/// <summary>
/// Collects every error and exception logged while a test runs, by any host and any thread, so
/// that the test fails on one it did not declare with <see cref="Expect(string)"/>. Expectations
/// are matched when the test ends, so a test may declare them before or after the line is logged.
/// </summary>
public static class LogGuard
{
    private static readonly object Gate = new();
    private static readonly List<LogEntry> Seen = new();
    private static readonly List<Func<LogEntry, bool>> Expected = new();

    static LogGuard()
    {
        Log.AuditLogged += OnLogged;
    }

    /// <summary>Errors whose text contains the fragment are expected in this test.</summary>
    public static void Expect(string fragment) => Expect(e => e.Text.Contains(fragment, StringComparison.Ordinal));

    /// <summary>Errors the predicate accepts are expected in this test.</summary>
    public static void Expect(Func<LogEntry, bool> match)
    {
        lock (Gate) Expected.Add(match);
    }

    /// <summary>Any error is expected in this test (for tests whose subject is failure logging).</summary>
    public static void ExpectAny() => Expect(_ => true);

    /// <summary>The errors logged so far in this test that nothing declared.</summary>
    public static IReadOnlyList<LogEntry> Unexpected
    {
        get
        {
            lock (Gate) return Seen.Where(e => !Expected.Any(m => m(e))).ToArray();
        }
    }

    internal static void Begin()
    {
        lock (Gate)
        {
            Seen.Clear();
            Expected.Clear();
        }
    }

    internal static IReadOnlyList<LogEntry> End()
    {
        var unexpected = Unexpected;
        Begin();
        return unexpected;
    }

    private static void OnLogged(LogEntry entry)
    {
        if (entry.Level < LogLevel.Error) return;
        lock (Gate) Seen.Add(entry);
    }
}
