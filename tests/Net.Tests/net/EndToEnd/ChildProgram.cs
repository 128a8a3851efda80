using System.Diagnostics;

namespace Net.Tests.Net.EndToEnd;

/// <summary>
/// A program of the repository started beside the tests as a child process, both of its streams
/// gathered line by line (the error stream's lines marked "stderr: "); killed with its children when
/// disposed while still running.
/// </summary>
internal abstract class ChildProgram : IDisposable
{
    private const string ERROR_MARK = "stderr: ";

    private readonly Process process;
    private readonly System.Text.StringBuilder output = new();
    private readonly CountdownEvent streamsEnded = new(2);

    protected ChildProgram(ProcessStartInfo start, string what)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        process = Process.Start(start) ?? throw new InvalidOperationException(what + " did not start");
        process.OutputDataReceived += (_, e) => Gather(e.Data, "");
        process.ErrorDataReceived += (_, e) => Gather(e.Data, ERROR_MARK);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>A program's dll beside the tests, run by the same dotnet host.</summary>
    protected static ProcessStartInfo Dotnet(string dll, string args) => new("dotnet", dll + " " + args);

    public string Output
    {
        get { lock (output) return output.ToString(); }
    }

    public int ExitCode => process.ExitCode;

    public int Id => process.Id;

    /// <summary>The standard output's lines, trimmed; what the program wrote on its error stream is left out.</summary>
    public string[] OutputLines => Output.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
        .Where(l => !l.StartsWith(ERROR_MARK, StringComparison.Ordinal)).ToArray();

    /// <summary>What the program wrote on its error stream, line by line.</summary>
    public string[] ErrorLines => Output.Split('\n', StringSplitOptions.TrimEntries)
        .Where(l => l.StartsWith(ERROR_MARK, StringComparison.Ordinal)).Select(l => l[ERROR_MARK.Length..]).ToArray();

    /// <summary>Waits until a line of the standard output passes the test; false when the program ends or the time is up first.</summary>
    public bool WaitForLine(Func<string, bool> test, TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < until)
        {
            if (OutputLines.Any(test)) return true;
            if (process.HasExited) return OutputLines.Any(test);
            Thread.Sleep(20);
        }
        return false;
    }

    public bool WaitForExit(TimeSpan limit)
    {
        // The output is all there once both streams have ended.
        return process.WaitForExit(limit) && streamsEnded.Wait(TimeSpan.FromSeconds(10));
    }

    private void Gather(string? line, string prefix)
    {
        if (line == null)
        {
            streamsEnded.Signal();
            return;
        }
        lock (output) output.AppendLine(prefix + line);
    }

    public virtual void Dispose()
    {
        if (!process.HasExited)
        {
            try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            process.WaitForExit(5000);
        }
        process.Dispose();
        streamsEnded.Dispose();
    }
}
