/*
 * Runs the program as a child process once per help option, each time with its own scratch data
 * folder, and judges it by exit code and printed lines.
 */
using Testing;

namespace Skirmish.Tests;

/// <summary>The program prints its generated help on the standard output and plays nothing.</summary>
public sealed class HelpRunTests : IDisposable
{
    private readonly ScratchFolder data = new("skirmish-help-");

    public void Dispose() => data.Dispose();

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public async Task TheHelpIsPrintedAndTheRunEndsWithZero(string option)
    {
        Directory.CreateDirectory(data.Path);
        var run = await SkirmishRun.Play(data.Path, [option], environment: [], TimeSpan.FromMinutes(1));
        Assert.Equal(0, run.ExitCode);
        // The usage must equal a whole line; the option below is matched by its start only, so its
        // description may change.
        Assert.Contains("skirmish [options]", run.Lines);
        Assert.Contains(run.Lines, l => l.StartsWith("--menus", StringComparison.Ordinal));
        Assert.DoesNotContain(run.Lines, l => l.StartsWith("Skirmish on ", StringComparison.Ordinal));
    }
}
