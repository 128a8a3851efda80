using System.Diagnostics;
using System.Globalization;
using Bench.Match;

namespace Skirmish.Tests;

/// <summary>
/// A child of the sweep that outlives its time limit, or the sweep's stop, is killed with
/// everything it started, and said to be so; one that ends by itself keeps its exit code and output.
/// </summary>
public sealed class ChildRunTests
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(15);

    /// <summary>A shell that starts a long sleep of its own, says its process id and waits for it.</summary>
    private static ProcessStartInfo ParentOfASleep()
    {
        var start = new ProcessStartInfo("sh");
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add("sleep 30 >/dev/null 2>&1 & echo $!; wait");
        return start;
    }

    [Theory]
    [InlineData(ChildEnd.TimedOut)]
    [InlineData(ChildEnd.Stopped)]
    public void AChildPastItsLimitOrStoppedIsKilledWithItsOwnChildren(ChildEnd end)
    {
        using var stop = new CancellationTokenSource();
        var limit = end == ChildEnd.TimedOut ? TimeSpan.FromSeconds(1) : TimeSpan.FromMinutes(5);
        if (end == ChildEnd.Stopped) stop.CancelAfter(TimeSpan.FromSeconds(1));

        var run = ChildRun.Run(ParentOfASleep(), limit, stop.Token);

        int sleeper = int.Parse(run.Output.Trim(), CultureInfo.InvariantCulture);
        try
        {
            Assert.Equal(end, run.End);
            Assert.True(run.Wall < Bound, $"the run took {run.Wall}");
            Assert.True(ProcessTable.Ended(sleeper), $"the child's own child {sleeper} is still running");
        }
        finally
        {
            if (!ProcessTable.Ended(sleeper)) Process.GetProcessById(sleeper).Kill();
        }
    }

    [Fact]
    public void AChildThatEndsByItselfKeepsItsExitCodeAndBothStreams()
    {
        var start = new ProcessStartInfo("sh");
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add("echo out; echo err >&2; exit 3");

        var run = ChildRun.Run(start, TimeSpan.FromMinutes(1), CancellationToken.None);

        Assert.Equal((ChildEnd.Exited, 3, "out\n", "err\n"), (run.End, run.ExitCode, run.Output, run.Errors));
    }
}
