using System.Diagnostics;

namespace Bench.Match;

/// <summary>
/// One child process run to its end, to its time limit or to the stop of the program that started
/// it, whichever comes first: at either of the last two its whole process tree is killed, so that
/// nothing it started outlives the run. Its standard output and error are kept whole.
/// </summary>
public sealed record ChildRun(int ExitCode, string Output, string Errors, ChildEnd End, TimeSpan Wall)
{
    /// <summary>How long a killed tree is waited for; killed processes end at once.</summary>
    private static readonly TimeSpan KilledWait = TimeSpan.FromSeconds(10);

    public static ChildRun Run(ProcessStartInfo start, TimeSpan limit, CancellationToken stop)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start");
        var output = process.StandardOutput.ReadToEndAsync(CancellationToken.None);
        var errors = process.StandardError.ReadToEndAsync(CancellationToken.None);
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stop);
        timeout.CancelAfter(limit);
        var end = ChildEnd.Exited;
        try
        {
            // A stop that came before the start still ends the child here.
            process.WaitForExitAsync(timeout.Token).GetAwaiter().GetResult();
        }
        catch (OperationCanceledException)
        {
            end = stop.IsCancellationRequested ? ChildEnd.Stopped : ChildEnd.TimedOut;
            KillTree(process);
        }
        // The pipes close when the last process holding them has ended.
        Task.WaitAll([output, errors], KilledWait);
        return new ChildRun(process.HasExited ? process.ExitCode : -1, Finished(output), Finished(errors), end, clock.Elapsed);
    }

    private static void KillTree(Process process)
    {
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // It ended by itself meanwhile.
        }
        process.WaitForExit(KilledWait);
    }

    private static string Finished(Task<string> text) => text.IsCompletedSuccessfully ? text.Result : "";
}
