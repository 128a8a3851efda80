using Bench.Match;

namespace Skirmish.Tests;

/// <summary>
/// The sweep reads what the level's edge killed from each child's result line, as the skirmish
/// program words it: each match's column tells its own, each level's summary line its own matches',
/// the last line the whole sweep's.
/// </summary>
public sealed class SweepEdgeLossesTests
{
    /// <summary>A match's result as the program ends it, with what its edge killed.</summary>
    private static SkirmishResult Result(string map, int seed, int soldiers, params (string Kind, int Count)[] vehicles) => new()
    {
        Map = map,
        Seed = seed,
        Winner = 0,
        End = SkirmishEnd.TimeLimit,
        GameSeconds = 1500f,
        BlueScore = 300,
        RedScore = 280,
        BlueKills = 290,
        RedKills = 270,
        TeamKills = 4,
        BlueDeaths = 280,
        RedDeaths = 300,
        Edge = new SkirmishEdgeLosses(soldiers, vehicles.Select(v => new SkirmishVehicleLoss(v.Kind, v.Count)).ToArray()),
        BlueFlags = 4,
        RedFlags = 3,
        Frames = 45000,
        WallSeconds = 200,
        LoadSeconds = 1,
        Errors = [],
        Spawns = [],
        Captures = [],
        Kills = [],
    };

    /// <summary>A child's standard output around its result line.</summary>
    private static string Output(SkirmishResult result) =>
        "Skirmish on " + result.Map + "\n" + result.ResultLine + "\n" + result.SpeedLine + "\n";

    [Fact]
    public void EachLevelsLineAddsUpItsOwnMatchesAndTheLastLineTheWholeSweeps()
    {
        var matches = new[]
        {
            Result("Island", 1, 2, ("Boat", 1)),
            Result("Island", 2, 1),
            Result("Armor Field", 1, 0, ("Jeep", 2)),
            Result("Armor Field", 2, 5, ("Boat", 1), ("Tank", 1)),
        };
        // A child that ended without its result line tells nothing and is not counted.
        var played = matches.Select(r => (r.Map, SweepEdgeLosses.ResultLine(Output(r), r.Map, r.Seed)))
            .Append(("Island", SweepEdgeLosses.ResultLine("skirmish: the run failed\n", "Island", 3)));

        Assert.Equal(
            [
                "Island: edge soldiers 3 vehicles 1 (Boat 1) in 2 match(es)",
                "Armor Field: edge soldiers 5 vehicles 4 (Boat 1, Jeep 2, Tank 1) in 2 match(es)",
                "All levels: edge soldiers 8 vehicles 5 (Boat 2, Jeep 2, Tank 1) in 4 match(es)",
            ],
            SweepEdgeLosses.Summary(played));
        Assert.Empty(SweepEdgeLosses.Summary([("Island", null)]));
    }

    [Theory]
    [InlineData(0, new string[0], new int[0], ", Blue wins on points after the time limit, edge soldiers 0 vehicles 0")]
    [InlineData(3, new[] { "Boat", "Quad Bike" }, new[] { 2, 1 }, ", Blue wins on points after the time limit, edge soldiers 3 vehicles 3 (Boat 2, Quad Bike 1)")]
    public void AMatchsColumnTellsWhoWonAndWhatTheEdgeKilledInIt(int soldiers, string[] kinds, int[] counts, string column)
    {
        var result = Result("Island", 7, soldiers, kinds.Zip(counts).ToArray());
        // The column reads the line of its own level and seed, not another match's.
        string output = Output(Result("Island", 8, 9, ("Tank", 9))) + Output(result);

        Assert.Equal(column, SweepEdgeLosses.Column(SweepEdgeLosses.ResultLine(output, "Island", 7)));
        Assert.Equal("", SweepEdgeLosses.Column(SweepEdgeLosses.ResultLine("skirmish: the run failed\n", "Island", 7)));
    }
}
