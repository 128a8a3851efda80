using Skirmish;

namespace Game.Tests.Levels;

/// <summary>
/// A level navigation file whose envelope holds but whose content does not: the match must not
/// play on it, nor log errors about it run after run. It is reported, baked over, the match fights,
/// and the next run loads the new file without a word.
/// </summary>
public sealed class DamagedLevelCacheTests : IClassFixture<LevelBakeFixture>
{
    private readonly LevelBakeFixture good;

    public DamagedLevelCacheTests(LevelBakeFixture good) => this.good = good;

    public static TheoryData<string> Kinds() => DamagedNavbake.Kinds();

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ADamagedFileIsReportedBakedOverAndTheMatchFights(string damage)
    {
        using var cache = new LevelCacheScope();
        Directory.CreateDirectory(cache.Path);
        string file = Path.Combine(cache.Path, good.FileName);
        File.WriteAllBytes(file, DamagedNavbake.Make(good.Bytes, damage));
        int bakes = LevelNavigationCache.BakeCount;
        int kills = 0;
        SkirmishResult fought;
        IReadOnlyList<string> warnings;
        using (var match = new SkirmishMatch(new SkirmishSettings { Map = LevelBakeFixture.LEVEL, Seed = 1, MaxSeconds = 120f, Quiet = true }))
        {
            match.Killed += _ => kills++;
            while (!match.IsOver && kills == 0) match.Step();
            fought = match.Result();
            warnings = match.Logged.Warnings;
        }
        var warning = Assert.Single(warnings);
        Assert.Contains(file, warning, StringComparison.Ordinal);
        Assert.EndsWith("; baking again.", warning, StringComparison.Ordinal);
        Assert.Equal(bakes + 1, LevelNavigationCache.BakeCount);
        Assert.Empty(fought.Errors);
        Assert.True(kills > 0, $"no kills in {fought.GameSeconds:0} s on the new bake");
        Assert.Equal(good.Bytes, File.ReadAllBytes(file));

        LevelNavigationCache.ClearMemory();
        using (var again = new SkirmishMatch(new SkirmishSettings { Map = LevelBakeFixture.LEVEL, Seed = 1, MaxSeconds = 5f, Quiet = true }))
        {
            Assert.Empty(again.Run().Errors);
            Assert.Empty(again.Logged.Warnings);
        }
        Assert.Equal(bakes + 1, LevelNavigationCache.BakeCount);
        Assert.Equal([file], cache.Files);
    }
}
