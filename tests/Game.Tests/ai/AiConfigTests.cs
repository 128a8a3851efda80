/*
 * Checks that the name lookup built from AiConfig skips bad items with an error and keeps the rest
 * in order.
 */
namespace Game.Tests.AI;

public sealed class AiConfigTests
{
    private static AiConfig.AiInfoItem Item(string? name, int level) => new() { ai_Name = name!, ai_lv = level };

    [Fact]
    public void ItemsAreFoundByNameAndARepeatedNameKeepsTheFirstWithAnError()
    {
        LogGuard.Expect("AiConfig: item");
        using var host = new Host();
        var config = new AiConfig
        {
            aiInfoItems = [Item("Wolf", 3), Item("Hawk", 7), Item("Wolf", 9), Item(null, 1), Item("wolf", 2)],
        };
        using var log = new LogCapture();

        var byName = config.GetAiInfoDictionary();

        Assert.Equal(["Wolf", "Hawk", "wolf"], byName.Keys);
        Assert.Equal(3, byName["Wolf"].ai_lv);
        // One error is for the second "Wolf", whose level 9 loses to 3, the other for the null
        // name; "wolf" differs by case and is kept.
        Assert.Equal(2, log.Errors.Count());
        Assert.Contains(log.Errors, e => e.Text.Contains("\"Wolf\""));
    }
}
