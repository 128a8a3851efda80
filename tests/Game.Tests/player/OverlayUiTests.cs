/*
 * Checks the kill overlay: streak counter, badge with its leaves, kill sounds, kill feed, headshot
 * and grenade badges, and the short overlay text. Each test starts a touch driver with the battle
 * screen, reports kills through the static OverlayUi.CreateKillText (victim first, killer second)
 * and then reads the fields of the live overlay. Time moves only when the test runs the host, so
 * waits are placed just inside or just beyond a limit. The soldiers are bare actors, since the
 * overlay is told of a kill and no fight takes place.
 */
namespace Game.Tests.Player;

/// <summary>
/// Tests in one xUnit collection do not run in parallel. These need that, because
/// OverlayUi.KillTexts and the scene world are static and shared.
/// </summary>
[Collection("Process")]
public sealed class OverlayUiTests
{
    /// <summary>
    /// The local flag becomes HasControl, which marks the soldier whose kills count for the streak.
    /// The team number decides between an enemy and a teammate kill.
    /// </summary>
    private static Actor Soldier(string id, int team, bool local = false)
    {
        var actor = new SceneObject(id).AddComponent<Actor>();
        actor.id = id;
        actor.team = team;
        actor.HasControl = local;
        return actor;
    }

    /// <summary>
    /// Entry 0 is left out of the count, so the result equals the kills on the current badge: 1, 2,
    /// 3, then 0 once a new badge has begun.
    /// </summary>
    private static int ShownLeaves(OverlayUi overlay) =>
        overlay.killContinueLeaves.Skip(1).Count(leaf => leaf.ActiveSelf);

    [Fact]
    public void ThreeKillsFiveSecondsApartMakeAStreakOfThreeAndOneTenAndAHalfLaterStartsAgain()
    {
        using var d = TouchDriver.Start(withHud: true);
        var overlay = d.Overlay!;
        var player = Soldier("Player", 0, local: true);
        var source = overlay._mAudioSource!;

        // The kills fall at 0, 5 and 10 seconds. The third comes ten seconds after the first and
        // still counts, so the streak's time runs from the latest kill and not from the first.
        for (int kill = 1; kill <= 3; kill++)
        {
            OverlayUi.CreateKillText(Soldier("Red" + kill, 1), player, false, KillType.killType.normal);
            Assert.Equal(kill, overlay.KillContinu);
            Assert.Equal("x" + kill, d.OverlayText);
            Assert.Equal("总共击败 " + kill + " 人", overlay.totallyKillText!.Value);
            Assert.Equal("kill_" + kill, source.LastOneShotClip!.Name);
            d.Host.RunFor(5f);
        }

        // The loop already ran 5 s after the third kill, so this makes 10.5 s without one.
        d.Host.RunFor(5.5f);
        OverlayUi.CreateKillText(Soldier("Red4", 1), player, false, KillType.killType.normal);

        Assert.Equal(1, overlay.KillContinu);
        Assert.Equal("x1", d.OverlayText);
        // Only the streak starts again; the total goes on from 3 to 4.
        Assert.Equal("总共击败 4 人", overlay.totallyKillText!.Value);
    }

    [Fact]
    public void ABadgeFillsALeafPerKillAndEveryFourthKillKeepsItAndStartsAnother()
    {
        using var d = TouchDriver.Start(withHud: true);
        var overlay = d.Overlay!;
        var player = Soldier("Player", 0, local: true);
        // Held from the start, because overlay.Bone points to another badge after the fourth kill.
        var first = overlay.Bone!;
        void Kill() => OverlayUi.CreateKillText(Soldier("Red", 1), player, false, KillType.killType.normal);

        for (int kill = 1; kill <= 3; kill++)
        {
            Kill();
            Assert.Equal(kill, ShownLeaves(overlay));
        }
        // The fourth kill moves the full badge to killContinueFull, doubles its scale and gives it
        // the killBone sprite, while Bone becomes a new badge with no leaf shown.
        Kill();
        Assert.Equal(new[] { first.Owner }, overlay.killContinueFull);
        Assert.NotSame(first, overlay.Bone);
        Assert.Equal(0, ShownLeaves(overlay));
        Assert.Equal(new Vector3(2f, 2f, 2f), first.Transform.LocalScale);
        Assert.Same(overlay.killBone, first.Sprite);

        Kill();
        Assert.Equal(1, ShownLeaves(overlay));

        // The kept badge goes ten seconds after the last kill.
        d.Host.RunFor(10.5f);
        // Both the list entry and the object must go. The variable still holds a reference, so
        // Exists() is asked instead of comparing with null.
        Assert.Empty(overlay.killContinueFull);
        Assert.False(first.Exists());
    }

    [Fact]
    public void StreaksAboveSixKeepPlayingTheLastSound()
    {
        using var d = TouchDriver.Start(withHud: true);
        var overlay = d.Overlay!;
        var player = Soldier("Player", 0, local: true);
        var played = new List<string>();

        // Eight kills go two past the last sound: 7 and 8 must both give kill_6. The name is noted
        // after each kill because the source remembers only its latest clip.
        for (int kill = 0; kill < 8; kill++)
        {
            OverlayUi.CreateKillText(Soldier("Red", 1), player, false, KillType.killType.normal);
            played.Add(overlay._mAudioSource!.LastOneShotClip!.Name);
            d.Host.Step();
        }

        Assert.Equal(new[] { "kill_1", "kill_2", "kill_3", "kill_4", "kill_5", "kill_6", "kill_6", "kill_6" }, played);
    }

    [Fact]
    public void TheFeedShowsTheLastFourKills()
    {
        using var d = TouchDriver.Start(withHud: true);
        var overlay = d.Overlay!;

        // Neither side is under local control here, so the kills reach the feed but not the
        // streak.
        for (int kill = 1; kill <= 5; kill++) OverlayUi.CreateKillText(Soldier("Red" + kill, 1), Soldier("Blue" + kill, 0), false, KillType.killType.normal);
        d.Host.Step();

        var feed = overlay.KillMessage!.Transform;
        var lines = Enumerable.Range(0, feed.ChildCount).Select(i => feed.GetChild(i).Owner.GetComponent<Text>()!.Value);
        // Five kills leave four lines, oldest first: the line of Blue1 has gone and Blue5 is last.
        Assert.Equal(new[] { 2, 3, 4, 5 }.Select(k => "Blue" + k + "击败了Red" + k), lines);
        // Kills between others leave the player's streak alone.
        Assert.Equal(0, overlay.KillContinu);
        Assert.Equal("", d.OverlayText);
    }

    [Fact]
    public void ThePlayersOwnDeathMakesNoFeedLineAtAll()
    {
        using var d = TouchDriver.Start(withHud: true);
        var overlay = d.Overlay!;
        // Texts are counted over the whole world, so a line created outside the feed would be
        // noticed too.
        int textsBefore = World.FindAll<Text>(true).Length;

        OverlayUi.CreateKillText(Soldier("Player", 0, local: true), Soldier("Red", 1), false, KillType.killType.normal);
        d.Host.Step();

        Assert.Equal(textsBefore, World.FindAll<Text>(true).Length);
        Assert.Equal(0, overlay.KillMessage!.Transform.ChildCount);
        // KillTexts is static, so this also relies on no line being left over from an earlier
        // test.
        Assert.Empty(OverlayUi.KillTexts);
        Assert.False(overlay.Bone!.Owner.ActiveSelf);
    }

    [Fact]
    public void KillingATeammateShowsTheTipAndCountsNothing()
    {
        using var d = TouchDriver.Start(withHud: true);
        var overlay = d.Overlay!;
        var player = Soldier("Player", 0, local: true);
        // An enemy kill comes first so that total and streak stand at 1; the teammate kill must
        // neither raise nor clear them.
        OverlayUi.CreateKillText(Soldier("Red", 1), player, false, KillType.killType.normal);

        // Headshot and grenade are both claimed at once, so either badge would light if the team
        // were not considered first.
        OverlayUi.CreateKillText(Soldier("Blue", 0), player, true, KillType.killType.fragger);

        Assert.True(overlay.duiyoutips!.ActiveSelf);
        Assert.Same(overlay.teambule, overlay.Bone!.Sprite);
        Assert.False(overlay.Bone.Transform.Find(OverlayUi.BADGE_LEAVES_NAME)!.Owner.ActiveSelf);
        Assert.Equal(1, overlay.totallyKillNumber);
        Assert.Equal(1, overlay.KillContinu);
        // No headshot or grenade badge for a teammate.
        Assert.Equal(0f, overlay.HeadKill!.Color.A);
        Assert.Equal(0f, overlay.fraggerKllImage!.Color.A);
        // The teammate kill still gets a feed line, the newest one, and it is green.
        Assert.Equal(Color.Green, OverlayUi.KillTexts.Last().GetComponent<Text>()!.Color);
    }

    /// <summary>
    /// The columns are the two inputs, then whether the headshot and the grenade badge light. A
    /// normal kill lights neither.
    /// </summary>
    [Theory]
    [InlineData(true, KillType.killType.head, true, false)]
    [InlineData(false, KillType.killType.fragger, false, true)]
    [InlineData(false, KillType.killType.normal, false, false)]
    public void HeadshotAndGrenadeKillsLightTheirBadgeForASecond(bool isHead, KillType.killType kind, bool head, bool grenade)
    {
        using var d = TouchDriver.Start(withHud: true);
        var overlay = d.Overlay!;

        OverlayUi.CreateKillText(Soldier("Red", 1), Soldier("Player", 0, local: true), isHead, kind);

        Assert.Equal(head ? 1f : 0f, overlay.HeadKill!.Color.A);
        Assert.Equal(grenade ? 1f : 0f, overlay.fraggerKllImage!.Color.A);
        // Just over the one second for which a badge stays lit; unlit means an alpha of 0.
        d.Host.RunFor(1.05f);
        Assert.Equal(0f, overlay.HeadKill.Color.A);
        Assert.Equal(0f, overlay.fraggerKllImage.Color.A);
    }

    [Fact]
    public void AnOverlayTextIsWhiteForItsTimeAndFades()
    {
        using var d = TouchDriver.Start(withHud: true);
        var text = d.Overlay!.overlayText!;

        // Red is passed in, yet the text is expected to turn white at once.
        OverlayUi.ShowOverlayText("hello", Color.Red, 2f);
        Assert.Equal(("hello", Color.White), (text.Value, text.Color));
        d.Host.RunFor(0.5f);
        Assert.True(text.Enabled);
        // Compared to one decimal. An even fade over the full 2 s would still be at 0.75 here, so
        // the alpha falls faster than that.
        Assert.Equal(0.5f, text.Color.A, 1);

        // Brings the total to 2.1 s, just past the 2 s asked for, when the text must be disabled
        // and not merely transparent.
        d.Host.RunFor(1.6f);
        Assert.False(text.Enabled);
    }
}
