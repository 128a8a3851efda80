/*
 * Checks the totals SweepVehicleFigures.Summary builds from pairs of a level name and a child's
 * output. Two sets of figures are written into such outputs, summed, and compared with the lines
 * expected per level and for the whole sweep.
 */
using Bench.Match;

namespace Skirmish.Tests;

/// <summary>The sweep adds up each level's vehicle lines, as the skirmish program words them, and gives their shares.</summary>
public sealed class SweepVehicleFiguresTests
{
    /// <summary>
    /// The text names Grime whatever level it is paired with, so the Island lines below come out
    /// right only if the level is taken from the pair.
    /// </summary>
    private static string Output(SkirmishVehicleFigures figures) =>
        "Blue wins on points after the time limit | Grime, seed 1, 25:00 | edge soldiers 0 vehicles 0\n" + figures.Text + "\nSimulated 1500 s in 20.00 s of wall time\n";

    [Fact]
    public void EachLevelsLinesAddUpItsOwnMatchesAndTheLastOnesTheWholeSweeps()
    {
        var a = new SkirmishVehicleFigures { ParkedRolls = [new SkirmishVehicleLoss("Jeep", 1)], ParkedRollFarthest = 8f, AirborneSeconds = 100, AttackStartedSeconds = 40, AttackFlownSeconds = 10, PilotKills = 1, DoorKills = 2, PilotRounds = 50, PilotOwnStrikes = 0, DoorRounds = 200, DoorOwnStrikes = 50, HelicopterDeaths = [4, 2, 1, 1, 0, 3] };
        var b = new SkirmishVehicleFigures { AirborneSeconds = 60, AttackStartedSeconds = 20, AttackFlownSeconds = 20, DoorKills = 1, DoorRounds = 100, DoorOwnStrikes = 0 };
        // The levels come interleaved, so matches must be grouped by name. The last output has no
        // vehicle line and is left out: Island counts 1 match, not 2.
        var lines = SweepVehicleFigures.Summary([("Grime", Output(a)), ("Island", Output(b)), ("Grime", Output(b)), ("Island", "no vehicle line\n")]);

        // Two lines for each of the two levels and two for the whole sweep.
        Assert.Equal(6, lines.Count);
        Assert.Equal("Grime: " + SkirmishVehicleFigures.Sum([a, b]).Text + " in 2 match(es)", lines[0]);
        // Shares come from summed figures, not from averaged shares: a and b flew 10 + 20 of 40 +
        // 20 seconds, 50.0 %, where averaging 25 % and 100 % would give 62.5 %. Doors hit their
        // own helicopter with 50 of 300 rounds, 16.7 %.
        Assert.Equal("Grime: attack runs flown 50.0 % of their seconds; crew rounds on their own helicopter: pilots 0.0 %, doors 16.7 %; crew kills per match: pilots 0.50, doors 1.50; helicopters dead by themselves (crashes, upside down) 4, 2.00 per match", lines[1]);
        Assert.Equal("Island: " + b.Text + " in 1 match(es)", lines[2]);
        // Without a single pilot round there is no share to give, so the line says none instead of
        // 0.0 %.
        Assert.Equal("Island: attack runs flown 100.0 % of their seconds; crew rounds on their own helicopter: pilots none, doors 0.0 %; crew kills per match: pilots 0.00, doors 1.00; helicopters dead by themselves (crashes, upside down) 0, 0.00 per match", lines[3]);
        Assert.Equal("All levels: " + SkirmishVehicleFigures.Sum([a, b, b]).Text + " in 3 match(es)", lines[4]);
        // Here b counts twice: 10 + 20 + 20 seconds flown of 40 + 20 + 20 started is 62.5 %.
        Assert.StartsWith("All levels: attack runs flown 62.5 % ", lines[5], StringComparison.Ordinal);
        Assert.Empty(SweepVehicleFigures.Summary([("Grime", "no vehicle line\n")]));
    }
}
