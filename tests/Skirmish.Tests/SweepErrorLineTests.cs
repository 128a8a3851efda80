using Bench.Match;

namespace Skirmish.Tests;

/// <summary>
/// The sweep's column for a match that did not end cleanly reads the child's standard error: the
/// first error the game logged, before any other line the program wrote; else the program's own
/// message; else the first line there is.
/// </summary>
public sealed class SweepErrorLineTests
{
    [Theory]
    [InlineData("skirmish: error logged: Squad: no path to the flag\nskirmish: error logged: Vehicle: seat taken twice\nskirmish: the game logged 2 error(s)\n",
        "skirmish: error logged: Squad: no path to the flag")]
    [InlineData("skirmish: cannot use /data/battle-skirmish (denied); the level's navigation is baked afresh.\r\nskirmish: error logged: Bake: cell out of range\r\nskirmish: the game logged 1 error(s)\r\n",
        "skirmish: error logged: Bake: cell out of range")]
    [InlineData("runtime notice: a setting was ignored\nskirmish: the run failed: System.InvalidOperationException: boom\n   at Skirmish.Program.Main()\n",
        "skirmish: the run failed: System.InvalidOperationException: boom")]
    [InlineData("Unhandled exception. System.NullReferenceException: Object reference not set\n   at Game.Squad.Tick()\n   at Skirmish.Program.Main()\n",
        "Unhandled exception. System.NullReferenceException: Object reference not set")]
    [InlineData("skirmish: stopped by SIGTERM\n", "skirmish: stopped by SIGTERM")]
    [InlineData("", "(nothing on the standard error)")]
    [InlineData("\n \n", "(nothing on the standard error)")]
    public void TheColumnShowsTheLineThatSaysWhatWentWrong(string errors, string line)
    {
        Assert.Equal(line, SweepCommand.FirstError(errors));
    }
}
