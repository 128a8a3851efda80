/*
 * Runs the fixtures' tests once in an inner run and checks how the guard reported each kind of
 * error. The inner run is lazy and shared: the first test that asks for it pays for it, and the
 * others read the same results. Results are looked up by display name, or by error text where an
 * error belongs to no test. The order of these tests therefore does not matter.
 */
using Testing.Fixtures;
using Xunit.Abstractions;

namespace Testing.Tests;

/// <summary>
/// The guard over fixtures that log where a guard is easily blind: a constructor, a Dispose, a
/// thread that outlives its test, a thread or task that belongs to no test, a listener that throws.
/// </summary>
public sealed class ErrorGuardTests
{
    /// <summary>
    /// The factory runs inside whichever test first reads the value, so the two Expect calls count
    /// for that test and must come before the inner run starts.
    /// </summary>
    private static readonly Lazy<InnerRun> Run = new(() =>
    {
        // The fixtures' errors of no test reach every guard, this run's too.
        LogGuard.Expect(Faults.Outside);
        LogGuard.Expect(Faults.Unobserved);
        // Messages are reported in step with the run, so blocking in this callback holds the inner
        // run still while the late thread logs.
        return InnerRun.Of(typeof(Faults).Assembly, m =>
        {
            // Matched by its ending because the display name starts with the fixture's full type
            // name.
            if (m is ITestFinished f && f.Test.DisplayName.EndsWith(nameof(LateErrors.LeavesAThreadThatLogsAfterTheTestEnded), StringComparison.Ordinal))
            {
                // Opened only now that the test has finished, which makes the thread's errors
                // late. Waiting before opening the gate would just use up the limit.
                Faults.LateGate.Set();
                Faults.LateDone.Wait(Faults.Limit);
            }
        });
    });

    /// <summary>
    /// Builds the default xunit display name of a fact, such as Testing.Fixtures.Clean.LogsNothing;
    /// InnerRun.Result needs exactly one result of that name.
    /// </summary>
    private static string Name<T>(string method) => typeof(T).FullName + "." + method;

    [Theory]
    [InlineData(typeof(ErrorInConstructor), nameof(ErrorInConstructor.Passes), Faults.Constructor)]
    [InlineData(typeof(ErrorInDispose), nameof(ErrorInDispose.Passes), Faults.Dispose)]
    [InlineData(typeof(ThrowingListener), nameof(ThrowingListener.LogsThroughAListenerThatThrows), "Log listener failed: InvalidOperationException: " + Faults.Listener)]
    public void APassingTestFailsOnAnErrorLoggedAnywhereInItsLife(Type fixture, string method, string error)
    {
        var result = Run.Value.Result(fixture.FullName + "." + method);

        Assert.False(result.Passed);
        Assert.Contains(error, result.Message);
    }

    [Fact]
    public void ALateErrorIsReportedUnderTheTestWhoseThreadLoggedItUnlessThatTestExpectedIt()
    {
        string test = Name<LateErrors>(nameof(LateErrors.LeavesAThreadThatLogsAfterTheTestEnded));
        var run = Run.Value;

        // The test's own result was already reported as passed, so the late error gets a second
        // result under the same name with a suffix.
        Assert.True(run.Result(test).Passed);
        var late = run.Result(test + " [errors logged after it ended]");
        Assert.False(late.Passed);
        Assert.Contains(Faults.Late, late.Message);
        Assert.DoesNotContain(Faults.LateExpected, late.Message);
        // One result in the whole run carries the late error, so it is not also reported as an
        // error outside any test.
        Assert.Single(run.Results, r => r.Message.Contains(Faults.Late));
    }

    [Theory]
    [InlineData(Faults.Outside)]
    [InlineData("Unobserved task exception: InvalidOperationException: " + Faults.Unobserved)]
    public void AnErrorOfNoTestIsReportedOnItsOwnAndBlamesNoTest(string error)
    {
        // Searching all results for a single match also proves that no test's own result carries
        // the error.
        var outside = Assert.Single(Run.Value.Results, r => r.Message.Contains(error));

        Assert.Equal("[errors logged outside any test]", outside.Name);
        Assert.False(outside.Passed);
    }

    [Theory]
    [InlineData(nameof(RequiredErrors.LogsTheErrorItRequires))]
    [InlineData(nameof(RequiredErrors.RequiresAnErrorItsThreadLogsBeforeTheTestEnds))]
    [InlineData(nameof(RequiredErrors.RequiresAnErrorItsDisposeLogs))]
    public void ATestThatLogsTheErrorItRequiresPasses(string method) =>
        Assert.True(Run.Value.Result(Name<RequiredErrors>(method)).Passed);

    [Theory]
    [InlineData(nameof(RequiredErrors.RequiresAnErrorItNeverLogs), Faults.Declared)]
    [InlineData(nameof(RequiredErrors.RequiresAnErrorAndFailsOfItsOwn), "fixture: a failing assertion")]
    public void ATestFailsOnARequiredErrorItNeverLoggedNamingIt(string method, string alsoReported)
    {
        var result = Run.Value.Result(Name<RequiredErrors>(method));

        Assert.False(result.Passed);
        // The message quotes the required text, so it tells which declaration was not met.
        Assert.Contains("required error(s) never logged (LogGuard.Require):\n  an error containing \"" + Faults.Required + "\"", result.Message);
        // The missing error must not hide the other cause: an undeclared error in one case, a
        // failed assertion in the other.
        Assert.Contains(alsoReported, result.Message);
    }

    [Fact]
    public void TestsThatDeclareTheirErrorsOrLogNonePass()
    {
        var run = Run.Value;

        Assert.True(run.Result(Name<Clean>(nameof(Clean.DeclaresItsError))).Passed);
        Assert.True(run.Result(Name<Clean>(nameof(Clean.LogsNothing))).Passed);
        // Its thread logged an error while this test was still running, but without the test's
        // context, so the test itself passes.
        Assert.True(run.Result(Name<ErrorsOfNoTest>(nameof(ErrorsOfNoTest.StartsAThreadWithoutItsContext))).Passed);
    }
}
