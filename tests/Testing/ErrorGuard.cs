using Platform;

namespace Testing;

/// <summary>
/// Sorts every error logged in the process to the test that caused it. A test's scope flows with
/// its execution context; an error with a scope belongs to that test, also when its thread logs
/// after the test ended (then it is a stray of that test). An error with no scope (a fixture, an
/// unobserved task, a thread started with no context) is a stray of every guard, unless a running
/// test declared it expected. A guard that cannot sort an entry reports that too: it never fails open.
/// </summary>
public sealed class ErrorGuard : IDisposable
{
    private static readonly AsyncLocal<TestScope?> Current = new();
    private static readonly object GuardsGate = new();
    private static ErrorGuard[] guards = Array.Empty<ErrorGuard>();

    private readonly object gate = new();
    private readonly List<TestScope> running = new();
    private readonly List<StrayError> strays = new();
    private string? lastName;

    static ErrorGuard()
    {
        Log.AuditLogged += OnLogged;
        TaskScheduler.UnobservedTaskException += OnUnobserved;
    }

    public ErrorGuard()
    {
        lock (GuardsGate) guards = [.. guards, this];
    }

    /// <summary>The scope of the test whose code is running on this thread, if any.</summary>
    public static TestScope? CurrentScope => Current.Value;

    /// <summary>Leaves any test's scope on the calling execution context (a test run started inside a test).</summary>
    public static void LeaveScope() => Current.Value = null;

    /// <summary>Starts a test's scope on the calling execution context.</summary>
    public TestScope Begin(string name, object? tag = null)
    {
        var scope = new TestScope(this, name, tag);
        lock (gate)
        {
            running.Add(scope);
            lastName = name;
        }
        Current.Value = scope;
        return scope;
    }

    /// <summary>Ends a test's scope: the errors it logged that it did not expect, and what it required but never logged.</summary>
    public (IReadOnlyList<LogEntry> Unexpected, IReadOnlyList<string> Missing) End(TestScope scope)
    {
        lock (gate)
        {
            scope.Ended = true;
            running.Remove(scope);
            return (scope.Unexpected(), scope.Missing());
        }
    }

    /// <summary>Takes the strays gathered since the last call.</summary>
    public IReadOnlyList<StrayError> TakeStrays()
    {
        lock (gate)
        {
            var taken = strays.ToArray();
            strays.Clear();
            return taken;
        }
    }

    /// <summary>Declares errors expected in the calling test (the latest running test when called from outside one).</summary>
    public static void Expect(Func<LogEntry, bool> match)
    {
        var scope = DeclaringScope();
        lock (scope.Guard.gate) scope.Expect(match);
    }

    /// <summary>Declares an error the calling test must log; it is expected too.</summary>
    public static void Require(Func<LogEntry, bool> match, string what)
    {
        var scope = DeclaringScope();
        lock (scope.Guard.gate) scope.Require(match, what);
    }

    private static TestScope DeclaringScope() => Current.Value is { Ended: false } own ? own : LatestRunning()
        ?? throw new InvalidOperationException("Errors can only be declared while a test runs.");

    /// <summary>The errors the calling test logged so far that it did not declare.</summary>
    public static IReadOnlyList<LogEntry> UnexpectedSoFar()
    {
        var scope = Current.Value;
        if (scope == null) return Array.Empty<LogEntry>();
        lock (scope.Guard.gate) return scope.Unexpected();
    }

    /// <summary>Sorts one logged line (the log's audit hook, and unobserved tasks).</summary>
    internal static void OnLogged(LogEntry entry)
    {
        if (entry.Level < LogLevel.Error) return;
        try
        {
            if (Current.Value is { } scope) scope.Guard.Record(scope, entry);
            else foreach (var guard in Volatile.Read(ref guards)) guard.RecordUnscoped(entry);
        }
        catch (Exception e)
        {
            var failure = new LogEntry(LogLevel.Exception, $"The error guard failed to sort an error ({e.GetType().Name}: {e.Message}): {entry.Text}", e.StackTrace ?? "");
            foreach (var guard in Volatile.Read(ref guards))
            {
                lock (guard.gate) guard.strays.Add(new StrayError(null, guard.lastName, failure));
            }
        }
    }

    private static void OnUnobserved(object? sender, UnobservedTaskExceptionEventArgs args)
    {
        var e = args.Exception.InnerExceptions.Count == 1 ? args.Exception.InnerExceptions[0] : args.Exception;
        OnLogged(new LogEntry(LogLevel.Exception, $"Unobserved task exception: {e.GetType().Name}: {e.Message}", e.StackTrace ?? ""));
        args.SetObserved();
    }

    private static TestScope? LatestRunning()
    {
        foreach (var guard in Volatile.Read(ref guards))
        {
            lock (guard.gate)
            {
                if (guard.running.Count > 0) return guard.running[^1];
            }
        }
        return null;
    }

    private void Record(TestScope scope, LogEntry entry)
    {
        lock (gate)
        {
            if (!scope.Ended) scope.Add(entry);
            else if (!scope.Expects(entry)) strays.Add(new StrayError(scope, lastName, entry));
        }
    }

    private void RecordUnscoped(LogEntry entry)
    {
        lock (gate)
        {
            var taker = running.LastOrDefault(s => s.Expects(entry));
            if (taker != null) taker.Add(entry);
            else strays.Add(new StrayError(null, lastName, entry));
        }
    }

    public void Dispose()
    {
        lock (GuardsGate) guards = guards.Where(g => g != this).ToArray();
    }
}
