/*
 * Passes each runner message on to the inner bus and ties it to the error guard on the way. A
 * test's start opens a scope, its result closes that scope and may be swapped for a failure, and
 * its finish sends out the strays gathered so far. The scopes dictionary links start to result,
 * and lastTest lends its test case to strays that have no owner.
 */
using Platform;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Testing;

/// <summary>
/// Sits between the test runners and the reporter. A test's scope opens when it starts (before its
/// class is built) and closes at its result (after its Dispose), so a pass with an undeclared error
/// anywhere in between is reported as a failure. Strays are reported as failed results of their own,
/// named after the test that owns them, at the next test's end and when the assembly finishes.
/// </summary>
public sealed class GuardedMessageBus : IMessageBus
{
    private const int Shown = 10;

    private readonly IMessageBus inner;
    private readonly ErrorGuard guard;
    /// <summary>
    /// Filled at a test's start and emptied at its result; each access holds a lock on it.
    /// </summary>
    private readonly Dictionary<ITest, TestScope> scopes = new();
    private ITest? lastTest;

    public GuardedMessageBus(IMessageBus inner, ErrorGuard guard)
    {
        this.inner = inner;
        this.guard = guard;
    }

    public bool QueueMessage(IMessageSinkMessage message)
    {
        switch (message)
        {
            case ITestStarting starting:
                // Begin sets the scope on the calling execution context, so it must run here, on
                // the runner's own call, for the test's code to inherit it. The test goes along as
                // the tag, by which ReportStrays finds it again.
                lock (scopes) scopes[starting.Test] = guard.Begin(starting.Test.DisplayName, starting.Test);
                break;
            case ITestResultMessage result:
                message = Checked(result);
                break;
            case ITestAssemblyFinished:
                // Unobserved task exceptions surface only when their tasks are collected.
                GC.Collect();
                // Finalizers raise the unobserved exceptions on their own thread, so the strays
                // can be taken only after waiting for them. The second round collects what the
                // first one's finalizers let go.
                GC.WaitForPendingFinalizers();
                GC.Collect();
                GC.WaitForPendingFinalizers();
                ReportStrays();
                break;
        }
        bool more = inner.QueueMessage(message);
        // Checked after forwarding, so stray results follow the finished test's own messages.
        if (message is ITestFinished finished)
        {
            lastTest = finished.Test;
            ReportStrays();
        }
        return more;
    }

    private IMessageSinkMessage Checked(ITestResultMessage result)
    {
        TestScope? scope;
        lock (scopes)
        {
            // A result whose test has no open scope passes unchanged.
            if (!scopes.Remove(result.Test, out scope)) return result;
        }
        var (unexpected, missing) = guard.End(scope);
        if (unexpected.Count == 0 && missing.Count == 0) return result;
        var parts = new List<string>();
        if (missing.Count > 0) parts.Add(Report(missing.Count, "required error(s) never logged (LogGuard.Require)", missing));
        if (unexpected.Count > 0) parts.Add(Report(unexpected.Count, "unexpected error(s) logged (declare expected ones with LogGuard.Expect)", unexpected.Select(Line)));
        string report = string.Join("\n", parts);
        string[] exceptionType = [missing.Count > 0 ? "Testing.MissingErrorException" : "Testing.UnexpectedErrorException"];
        // A failed test keeps its own exceptions: the report goes in front of the first message,
        // so messages, types and traces still line up by index. Any other result becomes a new
        // failure, with -1 for no parent exception.
        return result switch
        {
            ITestFailed failed => new TestFailed(failed.Test, failed.ExecutionTime, failed.Output,
                failed.ExceptionTypes, [report + "\n" + failed.Messages[0], .. failed.Messages.Skip(1)], failed.StackTraces, failed.ExceptionParentIndices),
            _ => new TestFailed(result.Test, result.ExecutionTime, result.Output,
                exceptionType, [report], [string.Join("\n", unexpected.Select(e => e.StackTrace).Where(s => s.Length > 0).Take(1))], [-1]),
        };
    }

    private void ReportStrays()
    {
        var strays = guard.TakeStrays();
        foreach (var group in strays.GroupBy(s => s.Owner))
        {
            var test = group.Key?.Tag as ITest ?? lastTest;
            if (test?.TestCase is not IXunitTestCase testCase) continue;
            string name = group.Key != null ? test.DisplayName + " [errors logged after it ended]" : "[errors logged outside any test]";
            var stray = new XunitTest(testCase, name);
            string report = Report(group.Count(), "error(s) no running test declared", group.Select(s => s.Describe()));
            // Sent straight to the inner bus, so a stray's result opens no scope and isn't checked
            // itself.
            inner.QueueMessage(new TestStarting(stray));
            inner.QueueMessage(new TestFailed(stray, 0m, "", ["Testing.StrayErrorException"], [report], [group.First().Entry.StackTrace], [-1]));
            inner.QueueMessage(new TestFinished(stray, 0m, ""));
        }
    }

    private static string Line(LogEntry e) => $"[{e.Level}] {e.Text}";

    /// <summary>
    /// With 12 lines the report counts 12, shows 10 and ends in "... and 2 more".
    /// </summary>
    private static string Report(int count, string what, IEnumerable<string> lines)
    {
        var shown = lines.Take(Shown).Select(l => "  " + l);
        string more = count > Shown ? $"\n  ... and {count - Shown} more" : "";
        return $"{count} {what}:\n" + string.Join("\n", shown) + more;
    }

    public void Dispose()
    {
        // The guard leaves the list of active guards first, so it receives no more errors while
        // the inner bus closes.
        guard.Dispose();
        inner.Dispose();
    }
}
