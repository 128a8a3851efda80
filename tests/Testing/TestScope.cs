using Platform;

namespace Testing;

/// <summary>
/// One test's errors, from its class's constructor to its Dispose, and what it declared expected.
/// The scope flows with the test's execution context, so threads, tasks and timers the test starts
/// log into it, also after the test has ended.
/// </summary>
public sealed class TestScope
{
    private readonly List<LogEntry> seen = new();
    private readonly List<Func<LogEntry, bool>> expected = new();
    private readonly List<(Func<LogEntry, bool> Match, string What)> required = new();

    internal TestScope(ErrorGuard guard, string name, object? tag)
    {
        Guard = guard;
        Name = name;
        Tag = tag;
    }

    public string Name { get; }

    /// <summary>What the harness keeps with the scope (the xunit test it reports to).</summary>
    public object? Tag { get; }

    internal ErrorGuard Guard { get; }

    internal bool Ended { get; set; }

    internal void Add(LogEntry entry) => seen.Add(entry);

    internal void Expect(Func<LogEntry, bool> match) => expected.Add(match);

    internal void Require(Func<LogEntry, bool> match, string what)
    {
        expected.Add(match);
        required.Add((match, what));
    }

    internal bool Expects(LogEntry entry) => expected.Any(m => m(entry));

    internal IReadOnlyList<LogEntry> Unexpected() => seen.Where(e => !Expects(e)).ToArray();

    /// <summary>What the test required that none of its errors matched.</summary>
    internal IReadOnlyList<string> Missing() => required.Where(r => !seen.Any(r.Match)).Select(r => r.What).ToArray();
}
