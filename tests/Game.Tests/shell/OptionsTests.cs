/*
 * Checks the options record on its own, without a panel. GetOptions loads it on first use, taking
 * the difficulty from the "ai_level" preference, and hands out that same object until Options.Load
 * replaces it or a new Host begins.
 */
namespace Game.Tests.Shell;

public sealed class OptionsTests
{
    [Theory]
    [InlineData(null, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void TheRecordHasItsDefaultsAndTheStoredDifficulty(int? stored, int difficulty)
    {
        using var host = new Host();
        // Must come before the first GetOptions, which fixes the difficulty. Null leaves the key
        // unset, and the difficulty is then 0.
        if (stored is { } level) Prefs.SetInt("ai_level", level);

        var options = OptionsUi.GetOptions();

        Assert.Equal(difficulty, options.difficulty);
        Assert.Equal(0.5f, options.mouseSensitivity);
        Assert.Equal(0.3f, options.sniperMultiplier);
        Assert.Equal(0.5f, options.helicopterSensitivity);
        Assert.Equal(90f, options.fieldOfView);
        Assert.True(options.autoReload);
    }

    [Fact]
    public void TheSameRecordIsReturnedUntilItIsLoadedAgain()
    {
        using var host = new Host();
        var first = OptionsUi.GetOptions();
        Prefs.SetInt("ai_level", 1);

        Assert.Same(first, OptionsUi.GetOptions());
        Assert.Equal(0, first.difficulty);

        var reloaded = OptionsUi.Options.Load();
        Assert.Same(reloaded, OptionsUi.GetOptions());
        Assert.Equal(1, reloaded.difficulty);
    }

    [Fact]
    public void EachHostReadsTheDifficultyAfresh()
    {
        var first = new Host();
        // Changes the record alone and not the preference, so the 0 read later shows that the
        // record was dropped with its host.
        OptionsUi.GetOptions().difficulty = 2;
        first.Dispose();

        using var second = new Host();
        Assert.Equal(0, OptionsUi.GetOptions().difficulty);
    }
}
