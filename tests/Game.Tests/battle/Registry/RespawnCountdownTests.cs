/*
 * Checks the text of the respawn countdown over time in both languages, by starting it on an
 * inactive object and recording each change of text with the seconds since the start.
 */
namespace Game.Tests.Battle.Registry;

public sealed class RespawnCountdownTests
{
    [Theory]
    [InlineData("cn", "下一波增援：0", "秒")]
    [InlineData("en", "Next reinforcement: 0", "s")]
    public void CountdownShowsFiveToZeroASecondApartAfterOneAndAHalfSeconds(string language, string prefix, string suffix)
    {
        // Quarter-second frames keep every time exact.
        using var host = new Host(new HostOptions { FixedFrameSeconds = 0.25f });
        GameManager.gameLanguage = language;
        var ui = new SceneObject(Actor.RESPAWN_COUNTDOWN_NAME);
        ui.SetActive(false);
        var text = ui.AddComponent<Text>();
        // Old text must be gone by the first frame, not stay until the first number appears.
        text.Value = "left over";
        var countdown = ui.AddComponent<RelifeTime>();
        host.Step(3);

        float died = Clock.Time;
        countdown.StartDao();
        Assert.True(ui.ActiveSelf);

        var seen = new List<(float At, string Text)>();
        while (Clock.Time < died + 8f)
        {
            host.Step();
            // Only changes are kept, so a number that stays up for four frames gives one entry.
            if (seen.Count == 0 || seen[^1].Text != text.Value) seen.Add((Clock.Time - died, text.Value));
        }

        var expected = new List<(float, string)> { (0.25f, "") };
        // The 5 appears at 1.5 s and the 0 at 6.5 s, which is cleared a second later. The loop
        // above runs to 8 s to see that clearing.
        for (int n = 5; n >= 0; n--) expected.Add((1.5f + (5 - n), prefix + n + suffix));
        expected.Add((7.5f, ""));
        Assert.Equal(expected, seen);
    }
}
