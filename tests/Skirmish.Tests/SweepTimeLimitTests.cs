using Bench;
using Bench.Match;

namespace Skirmish.Tests;

/// <summary>How long a swept match may take before it counts as hung.</summary>
public sealed class SweepTimeLimitTests
{
    /// <summary>
    /// Without --time-limit a match may take 600 wall seconds: its cap of 2400 game seconds played
    /// at 4 times real time. A limit given on the command line replaces it.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 600)]
    [InlineData(new[] { "--time-limit", "90" }, 90)]
    public void ASweptMatchMayTakeSixHundredSecondsUnlessTheCommandLineSaysOtherwise(string[] options, int seconds)
    {
        var result = BenchCommands.Create().Parse(["sweep", .. options], CommandLineStyle.Parsing());

        Assert.Empty(result.Errors);
        Assert.Equal(seconds, result.GetValue<int>("--time-limit"));
        Assert.Equal(TimeSpan.FromSeconds(600), new SweepOptions { Maps = ["Island"] }.TimeLimit);
    }
}
