/*
 * Checks the pause menu inside a running battle, and the mesh of the command map on a bare Host.
 * PlayerFixture supplies the soldier, the touch canvas and the input; tests open the menu by tap,
 * key or IngameMenuUi.Show and then act through its methods or controls. Opening stops
 * Clock.TimeScale and sets MouseLook.paused, both static, and closing the menu or leaving for the
 * title must undo both.
 */
using Game.Tests.Player;

namespace Game.Tests.Shell;

[Collection("Process")]
public sealed class PauseMenuTests
{
    /// <summary>
    /// Read afresh on each use because the instance is static; it is valid only once a fixture has
    /// started the battle.
    /// </summary>
    private static IngameMenuUi Menu => IngameMenuUi.instance!;

    [Fact]
    public void TheSettingsButtonPausesTheBattleAndEscapeResumesIt()
    {
        using var f = PlayerFixture.Start();
        Assert.False(IngameMenuUi.IsOpen());

        var settings = f.Touch.Object(TouchCanvasTemplate.SETTINGS).GetComponent<Button>()!;
        f.Host.Step(f.Input.TapOn(settings));

        Assert.True(IngameMenuUi.IsOpen());
        Assert.Equal(0f, Clock.TimeScale);
        Assert.True(MouseLook.paused);
        Assert.False(f.Driver.Fire());

        // Time stands still here, so the menu must handle the key without relying on scaled time.
        f.Host.Step(f.Input.TapKey(KeyCode.Escape));
        Assert.False(IngameMenuUi.IsOpen());
        Assert.Equal(1f, Clock.TimeScale);
        Assert.False(MouseLook.paused);

        // The back key alone opens it again.
        f.Host.Step(f.Input.TapKey(KeyCode.Escape));
        Assert.True(IngameMenuUi.IsOpen());
    }

    [Fact]
    public void ClosingThePauseMenuSavesAndClosesAnOpenOptionsPanel()
    {
        using var f = PlayerFixture.Start();
        var panel = OptionsPanelTests.BuildPanel();
        f.Host.Step();
        IngameMenuUi.Show();
        OptionsUi.Show();
        panel.difficulty!.Value = OptionsUi.Options.DIFFICULTY_HARD;

        // One key press closes both panels, and the options close by saving: the dropdown's hard
        // reaches Prefs although nobody pressed save.
        f.Host.Step(f.Input.TapKey(KeyCode.Escape));

        Assert.False(IngameMenuUi.IsOpen());
        Assert.False(OptionsUi.IsOpen());
        Assert.Equal(OptionsUi.Options.DIFFICULTY_HARD, Prefs.GetInt(OptionsUi.DifficultyKey, -1));
    }

    /// <summary>
    /// EditorOnly has no entry of its own in the dropdown and shows as the last one, 2.
    /// </summary>
    [Theory]
    [InlineData(QualityLevelSettings.LevelLowInt, 0)]
    [InlineData(QualityLevelSettings.LevelNormalInt, 1)]
    [InlineData(QualityLevelSettings.LevelUltimateInt, 2)]
    [InlineData((int)QualityLevelSettings.Level.EditorOnly, 2)]
    public void TheDropdownShowsTheQualityLevelInForce(int level, int shown)
    {
        using var f = PlayerFixture.Start();
        QualityLevelSettings.ApplyQualitySettings(level);

        IngameMenuUi.Show();

        Assert.Equal(shown, Menu.qualit!.Value);
        // Filling the dropdown must not count as a choice. With EditorOnly, applying the shown
        // entry 2 would switch the level to Ultimate.
        Assert.Equal(level, QualityLevelSettings.levelInt);
    }

    [Theory]
    [InlineData(0, QualityLevelSettings.LevelLowInt)]
    [InlineData(1, QualityLevelSettings.LevelNormalInt)]
    [InlineData(2, QualityLevelSettings.LevelUltimateInt)]
    public void ChoosingAQualityAppliesItsLevel(int choice, int level)
    {
        using var f = PlayerFixture.Start();
        // Starts from a level other than the chosen one, so the check cannot pass without a real
        // change: choice 1 starts from Ultimate, the others from Normal.
        QualityLevelSettings.ApplyQualitySettings(choice == 1 ? QualityLevelSettings.LevelUltimateInt : QualityLevelSettings.LevelNormalInt);
        IngameMenuUi.Show();

        Menu.qualit!.Value = choice;

        Assert.Equal(level, QualityLevelSettings.levelInt);
    }

    [Fact]
    public void DeathKillsTheOwnSoldierAndClosesTheMenuButWithoutOneTheMenuStaysOpen()
    {
        using var f = PlayerFixture.Start();
        var name = f.Actor.Owner.Name;
        // The menu finds the player's soldier by its object name, so renaming it stands for having
        // none; the click then neither kills nor closes.
        f.Actor.Owner.Name = "Someone Else";
        IngameMenuUi.Show();

        Menu.ClickDeath();
        Assert.False(f.Actor.dead);
        Assert.True(IngameMenuUi.IsOpen());

        f.Actor.Owner.Name = PlayerTemplate.ACTOR_NAME;
        Menu.ClickDeath();
        Assert.True(f.Actor.dead);
        Assert.False(IngameMenuUi.IsOpen());
        // Confirms that the fixture's soldier bore the expected name before the test changed it.
        Assert.Equal(PlayerTemplate.ACTOR_NAME, name);
    }

    [Fact]
    public void MenuReturnsToTheTitleWithTimeRunningEvenWithoutTheTouchCanvas()
    {
        using var f = PlayerFixture.Start();
        IngameMenuUi.Show();
        // Removes the touch canvas while the menu is open, so returning to the title must work
        // without it.
        World.DestroyImmediate(f.Touch.Canvas.Owner);

        Menu.Menu();
        f.Host.Step();

        Assert.Equal(IngameMenuUi.TITLE_BUILD_INDEX, Scenes.Active.BuildIndex);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.False(MouseLook.paused);
    }

    [Fact]
    public void TheCommandMapDrawsOneShortenedQuadPerConnectionAndDegenerateOnesStayFinite()
    {
        using var host = new Host();
        SceneObject Miniature(string name, Vector3 at)
        {
            var obj = new SceneObject(name);
            obj.Transform.Position = at;
            obj.AddComponent<LevelMiniature>();
            return obj;
        }
        var a = Miniature("A", Vector3.Zero).GetComponent<LevelMiniature>();
        var b = Miniature("B", new Vector3(2f, 0f, 0f)).GetComponent<LevelMiniature>();
        var c = Miniature("C", new Vector3(0f, 3f, 0f)).GetComponent<LevelMiniature>();
        var data = new SceneObject("Data").AddComponent<CommandMapData>();
        // Three cases: an ordinary line along x, a line from a level to itself, and one running
        // straight up.
        data.levelConnections = [new() { l1 = a, l2 = b }, new() { l1 = a, l2 = a }, new() { l1 = a, l2 = c }];
        var map = new SceneObject("Map").AddComponent<CommandMap>();
        host.Step();

        Assert.Equal(3, data.levels.Length);
        var mesh = map.GetComponent<MeshFilter>()!.Mesh!;
        var v = mesh.Vertices;
        // Four corners for each of three connections. Each quad uses two triangles, and its
        // indices start four higher than those of the quad before.
        Assert.Equal(12, v.Length);
        Assert.Equal(new[] { 0, 1, 2, 2, 3, 0, 4, 5, 6, 6, 7, 4, 8, 9, 10, 10, 11, 8 }, mesh.Triangles);
        // a - s, a + s, b + s, b - s with d = +x, s = d x up = +z times the width.
        Assert.Equal(new Vector3(0.05f, 0f, -0.01f), v[0]);
        // The line of length 2 is cut by 0.05 at each end, so x runs from 0.05 to 1.95, and the
        // quad reaches 0.01 to either side.
        Assert.Equal(new Vector3(0.05f, 0f, 0.01f), v[1]);
        Assert.Equal(new Vector3(1.95f, 0f, 0.01f), v[2]);
        Assert.Equal(new Vector3(1.95f, 0f, -0.01f), v[3]);
        // A connection of length zero has no direction; dividing by its length would put NaN into
        // the mesh.
        Assert.All(v, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)));
        // Both ends in one place: all four corners at that place; vertical: no side offset.
        Assert.All(v[4..8], p => Assert.Equal(Vector3.Zero, p));
        // Straight up, the direction is parallel to the up vector and their cross product is zero,
        // so both corners of an end fall together.
        Assert.Equal(v[8], v[9]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void QuitAsksTheStoreAccountAndWithoutOneTheBattleGoesOn(bool withAccount)
    {
        using var f = PlayerFixture.Start();
        var bridge = AndroidBridge.Register(XiaoMiLoginMgr.BridgeClass);
        if (withAccount) new SceneObject("XiaoMiLoginMgr").AddComponent<XiaoMiLoginMgr>();
        IngameMenuUi.Show();

        Menu.Quit();
        f.Host.Step();

        // Quit only hands the request to the store's bridge, once, and only if the account object
        // exists. In both cases the app is not asked to quit and the menu stays open.
        Assert.Equal(withAccount ? 1 : 0, bridge.CountOf("setExitClickListener"));
        Assert.False(App.QuitRequested);
        Assert.True(IngameMenuUi.IsOpen());
    }
}
