using System.Diagnostics;

namespace Skirmish.Tests;

/// <summary>
/// One run of the skirmish program in a child process with its own data folder. Lines that
/// carry wall-clock figures are left out, so two runs of the same match compare equal; the level
/// load's line is kept apart in <see cref="Loaded"/>.
/// </summary>
public sealed record SkirmishRun(int ExitCode, IReadOnlyList<string> Lines, string DataFolder, string? Loaded)
{
    private static readonly string[] WallClockLines = ["Level loaded in ", "Simulated "];

    private static readonly string[] InstructionSwitches = ["DOTNET_EnableAVX2", "DOTNET_EnableHWIntrinsic"];

    /// <summary>
    /// Runs the program to its end; an <paramref name="environment"/> entry without a value takes
    /// the variable away. A <paramref name="launcher"/> is a program, with its arguments, that
    /// starts the runtime in its turn.
    /// </summary>
    public static async Task<SkirmishRun> Play(string dataFolder, IEnumerable<string> args,
        IEnumerable<(string Name, string? Value)> environment, TimeSpan limit, IReadOnlyList<string>? launcher = null)
    {
        IReadOnlyList<string> command = [.. launcher ?? [], "dotnet", Path.Combine(AppContext.BaseDirectory, "Skirmish.dll")];
        var start = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in command.Skip(1)) start.ArgumentList.Add(a);
        foreach (string a in args) start.ArgumentList.Add(a);
        // The program keeps its data in the user's local data folder.
        start.Environment["XDG_DATA_HOME"] = dataFolder;
        start.Environment["LOCALAPPDATA"] = dataFolder;
        foreach (string name in InstructionSwitches) start.Environment.Remove(name);
        foreach (var (name, value) in environment)
        {
            if (value == null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("the skirmish did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(limit);
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the skirmish did not end within {limit}");
        }
        string text = await output;
        string error = await errors;
        Assert.True(error.Length == 0, "the skirmish wrote errors: " + error);
        var all = text.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        var lines = all.Where(l => !WallClockLines.Any(w => l.StartsWith(w, StringComparison.Ordinal))).ToList();
        string? loaded = all.FirstOrDefault(l => l.StartsWith(WallClockLines[0], StringComparison.Ordinal));
        return new SkirmishRun(process.ExitCode, lines, dataFolder, loaded);
    }
}
