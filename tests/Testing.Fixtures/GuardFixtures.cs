/*
 * Tests that log errors on purpose at moments a log guard could miss, together with some that must
 * pass. They are meant to be run by an inner run under the guarded framework, whose reported
 * results ErrorGuardTests then checks, so several of them are expected to fail. Each logs a text
 * from Faults, by which its error is found again in the results. The late thread also needs the
 * caller of the inner run to open Faults.LateGate.
 */
namespace Testing.Fixtures;

public sealed class ErrorInConstructor
{
    public ErrorInConstructor() => Log.Error(Faults.Constructor);

    [Fact]
    public void Passes()
    {
    }
}

public sealed class ErrorInDispose : IDisposable
{
    [Fact]
    public void Passes()
    {
    }

    public void Dispose() => Log.Error(Faults.Dispose);
}

/// <summary>
/// The thread is started with the test's execution context, which ties its errors to this test even
/// after the test has ended.
/// </summary>
public sealed class LateErrors
{
    [Fact]
    public void LeavesAThreadThatLogsAfterTheTestEnded()
    {
        var thread = new Thread(() =>
        {
            // The gate holds both errors back until the test is over. If it stays shut for the
            // whole limit, only the expected error is logged.
            if (Faults.LateGate.Wait(Faults.Limit)) Log.Error(Faults.Late);
            Log.Error(Faults.LateExpected);
            // Set after both errors, so whoever waits for it knows that they are in the log.
            Faults.LateDone.Set();
        }) { IsBackground = true };
        thread.Start();
        LogGuard.Expect(Faults.LateExpected);
    }
}

public sealed class ErrorsOfNoTest
{
    [Fact]
    public void StartsAThreadWithoutItsContext()
    {
        Thread thread;
        // A thread started while the flow is suppressed does not inherit the execution context, so
        // nothing links its error to this test.
        using (ExecutionContext.SuppressFlow())
        {
            thread = new Thread(() => Log.Error(Faults.Outside)) { IsBackground = true };
            thread.Start();
        }
        // Joined so that the error falls within the test's own time and yet must not be blamed on
        // it.
        Assert.True(thread.Join(Faults.Limit));
    }

    [Fact]
    public void DropsAFaultedTask()
    {
        Drop();
        // A fault counts as unobserved only when the abandoned task is finalized, so collection
        // and finalizers are forced here.
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    // Kept out of the caller's frame so the task is unreachable once this returns.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void Drop()
    {
        // Waiting on the handle leaves the exception unobserved; Task.Wait would rethrow it here
        // and no unobserved fault would follow.
        var task = Task.Run(new Action(() => throw new InvalidOperationException(Faults.Unobserved)));
        ((IAsyncResult)task).AsyncWaitHandle.WaitOne(Faults.Limit);
    }
}

public sealed class ThrowingListener
{
    [Fact]
    public void LogsThroughAListenerThatThrows()
    {
        using var host = new Host();
        Action<LogEntry> broken = _ => throw new InvalidOperationException(Faults.Listener);
        Log.MessageLogged += broken;
        try
        {
            // An ordinary line is no error itself; the listener's exception while it is handed out
            // is what gets logged as one.
            Log.Info("fixture: an ordinary line");
        }
        finally
        {
            // The event is static, so a listener left on it would break the logging of later tests
            // too.
            Log.MessageLogged -= broken;
        }
    }
}

public sealed class Clean
{
    [Fact]
    public void DeclaresItsError()
    {
        LogGuard.Expect(Faults.Declared);
        Log.Error(Faults.Declared);
    }

    [Fact]
    public void LogsNothing()
    {
    }
}

public sealed class RequiredErrors : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each test, so this is true only in the Dispose of the test
    /// that set it.
    /// </summary>
    private bool logInDispose;

    [Fact]
    public void LogsTheErrorItRequires()
    {
        LogGuard.Require(Faults.Required);
        Log.Error(Faults.Required);
        // Logged twice under one Require, which covers both.
        Log.Error(Faults.Required);
    }

    [Fact]
    public void RequiresAnErrorItsThreadLogsBeforeTheTestEnds()
    {
        LogGuard.Require(Faults.Required);
        var thread = new Thread(() => Log.Error(Faults.Required)) { IsBackground = true };
        thread.Start();
        Assert.True(thread.Join(Faults.Limit));
    }

    [Fact]
    public void RequiresAnErrorItsDisposeLogs()
    {
        LogGuard.Require(Faults.Required);
        logInDispose = true;
    }

    [Fact]
    public void RequiresAnErrorItNeverLogs()
    {
        LogGuard.Require(Faults.Required);
        // This error is neither expected nor required, so the failure has to report it beside the
        // missing one.
        Log.Error(Faults.Declared);
    }

    [Fact]
    public void RequiresAnErrorAndFailsOfItsOwn()
    {
        LogGuard.Require(Faults.Required);
        Assert.Fail("fixture: a failing assertion");
    }

    public void Dispose()
    {
        if (logInDispose) Log.Error(Faults.Required);
    }
}
