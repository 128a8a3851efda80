/*
 * Checks that a bot looks up its parameter set on each read instead of keeping the one it spawned
 * with.
 */
namespace Game.Tests.AI;

public sealed class DifficultyTests
{
    [Theory]
    [InlineData(OptionsUi.Options.DIFFICULTY_EASY, true)]
    [InlineData(OptionsUi.Options.DIFFICULTY_NORMAL, false)]
    [InlineData(OptionsUi.Options.DIFFICULTY_HARD, false)]
    public void TheParameterSetFollowsTheDifficultyOptionAtEveryRead(int difficulty, bool easy)
    {
        using var f = new BotFixture(arms: BotFixture.Arms.None);
        f.BuildNavigation();
        var bot = f.SpawnBot(0, Vector3.Zero);
        // Distinct sway values mark which set was read; normal and hard both expect the second.
        bot.PARAMETERS_EASY.SWAY_MAGNITUDE = 1f;
        bot.PARAMETERS_NORMAL.SWAY_MAGNITUDE = 2f;
        f.RunFor(1f);
        Assert.Equal(1f, bot.PARAMETERS.SWAY_MAGNITUDE);

        // The option changes while the bot lives: its next read uses the new set.
        OptionsUi.GetOptions().difficulty = difficulty;
        Assert.Equal(easy ? 1f : 2f, bot.PARAMETERS.SWAY_MAGNITUDE);
    }
}
