/*
 * Checks the minimap in and out of the loadout screen: spawn buttons, map sizes, capture tips, the
 * spawn choice, soldiers' marks and the picture behind them. The tests share a LoadoutFixture with
 * three points, where A belongs to blue (side 0), B to red (side 1) and C starts neutral. After a
 * test changes an owner it calls UpdateSpawnPointButtons itself, as the capture point would. Marks
 * refresh on a timer and not every frame, so the tests run the clock past a refresh before reading
 * them. The small helpers work out expected colours, hold a flag at a height, and make a soldier
 * and find his mark.
 */
using Game.Tests.Battle;

namespace Game.Tests.Player;

public sealed class MinimapTests
{
    /// <summary>
    /// Adds 0.2 to each colour channel without clamping here, so 0.9 gives 1.1; alpha is left
    /// alone.
    /// </summary>
    private static Color Lifted(Color c) => new(c.R + 0.2f, c.G + 0.2f, c.B + 0.2f, c.A);

    /// <summary>
    /// Alpha is not halved, so a disabled button gets darker but no more transparent.
    /// </summary>
    private static Color Halved(Color c) => new(c.R / 2f, c.G / 2f, c.B / 2f, c.A);

    /// <summary>
    /// Three of the four button states derive from the owner's colour; the pressed state is white
    /// for every owner.
    /// </summary>
    private static void AssertColours(Button button, int owner)
    {
        var c = ColorScheme.TeamColor(owner);
        Assert.Equal(c, button.Colors.Normal);
        Assert.Equal(Lifted(c), button.Colors.Highlighted);
        Assert.Equal(Color.White, button.Colors.Pressed);
        Assert.Equal(Halved(c), button.Colors.Disabled);
    }

    /// <summary>The player may pick only his own side's points, whichever side he is on.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void SpawnButtonsAreLetteredInRegistryOrderFollowOwnersAndOnlyThePlayersSideIsTappable(int team)
    {
        using var f = new LoadoutFixture(playerTeam: team);
        LoadoutUi.Show();
        f.Host.Step();
        var points = new[] { f.A, f.B, f.C };

        // The registry's order decides the letters, so it is checked first: index 0 gives A, 1
        // gives B and 2 gives C.
        Assert.Equal(points, f.Registry.spawnPoints);
        for (int i = 0; i < points.Length; i++)
        {
            var button = f.SpawnButton(points[i]);
            Assert.Equal(((char)('A' + i)).ToString(), f.Map.LetterOf(points[i]));
            // The neutral point's owner matches neither side, so its button has to be disabled for
            // both teams.
            Assert.Equal(points[i].owner == team, button.Interactable);
            AssertColours(button, points[i].owner);
            var layout = RectLayout.For(button.Owner);
            // The button is anchored where the minimap camera sees the point, as a fraction of the
            // map. With both anchors equal it stays over that spot when the map changes size.
            var at = f.MapCamera.camera!.WorldToViewportPoint(points[i].Transform.Position);
            Assert.Equal(new Vector2(at.X, at.Y), layout.AnchorMin);
            Assert.Equal(layout.AnchorMin, layout.AnchorMax);
        }

        var own = team == 0 ? f.A : f.B;
        var enemy = team == 0 ? f.B : f.A;
        // The enemy's button is tapped first, while nothing is selected, so a selection that
        // wrongly went through could not be missed.
        f.Tap(f.SpawnButton(enemy).Owner);
        Assert.Null(f.Map.selectedSpawnPoint);
        f.Tap(f.SpawnButton(own).Owner);
        Assert.Same(own, f.Map.selectedSpawnPoint);
        Assert.Same(f.Map.spawnPointSelectedSprite, ((Image)f.SpawnButton(own).TargetGraphic!).Sprite);

        // The neutral point changes hands; the capture point then has the buttons recoloured.
        f.C.SetOwner(team);
        MinimapUi.UpdateSpawnPointButtons();
        Assert.True(f.SpawnButton(f.C).Interactable);
        AssertColours(f.SpawnButton(f.C), team);
        f.Tap(f.SpawnButton(f.C).Owner);
        Assert.Same(f.C, f.Map.selectedSpawnPoint);
        // Selecting another point has to give the earlier button its plain picture back, so that
        // only one looks chosen.
        Assert.Same(f.Map.spawnPointSprite, ((Image)f.SpawnButton(own).TargetGraphic!).Sprite);
        Assert.Same(f.Map.spawnPointSelectedSprite, ((Image)f.SpawnButton(f.C).TargetGraphic!).Sprite);

        // 1 - team is the other side: 0 becomes 1 and 1 becomes 0. Losing the point must lock its
        // button again.
        f.C.SetOwner(1 - team);
        MinimapUi.UpdateSpawnPointButtons();
        Assert.False(f.SpawnButton(f.C).Interactable);
        AssertColours(f.SpawnButton(f.C), 1 - team);
    }

    [Fact]
    public void TheButtonsFollowThePlayersSideOnceItIsKnown()
    {
        // -1 means that the player's side is not known yet. No point may be tappable then, the
        // neutral one included.
        using var f = new LoadoutFixture(playerTeam: -1);
        Assert.All(new[] { f.A, f.B, f.C }, p => Assert.False(f.SpawnButton(p).Interactable));

        // The server puts the player on red.
        FpsActorController.playerTeam = 1;
        // UpdateSpawnPointButtons is deliberately not called here: the map has to notice the new
        // side by itself within a frame.
        f.Host.Step();

        Assert.False(f.SpawnButton(f.A).Interactable);
        Assert.True(f.SpawnButton(f.B).Interactable);
    }

    [Fact]
    public void TappingTheMapSwitchesSmallAndBigInTheBattleScreenAndNothingInTheLoadoutScreen()
    {
        using var f = new LoadoutFixture();
        LoadoutUi.Show();
        f.Host.Step();

        // In the loadout screen a tap on the map must change neither its mode, its size nor its
        // place.
        f.TapMap();
        Assert.Equal(MinimapUi.MiniMapMode.Loadout, f.Map.mode);
        Assert.Equal(new Vector2(320f, 320f), f.MapFrame.Size);
        Assert.Equal(new Vector3(148f, -155f, 0f), f.Map.targg!.Transform.LocalPosition);

        // Deploying moves the map out of the loadout screen to its in-game parent and makes it
        // small.
        f.Deploy();
        Assert.False(f.Map.InLoadoutScreen());
        Assert.Same(f.Map.ingameParent, f.Map.minimap!.Transform.Parent);
        (MinimapUi.MiniMapMode Mode, float Size, Vector2 At)[] expected =
        [
            (MinimapUi.MiniMapMode.Small, 200f, new Vector2(50f, -200f)),
            (MinimapUi.MiniMapMode.Big, 500f, new Vector2(350f, -500f)),
            (MinimapUi.MiniMapMode.Small, 200f, new Vector2(50f, -200f)),
        ];
        // Each pass checks first and taps afterwards, so the first row is the state left by
        // deploying. The tap after the last row leaves the map big, and the loadout screen must
        // restore its own size from there.
        foreach (var (mode, size, at) in expected)
        {
            Assert.Equal(mode, f.Map.mode);
            Assert.Equal(new Vector2(size, size), f.MapFrame.Size);
            Assert.Equal(new Vector3(at, 0f), f.Map.targg.Transform.LocalPosition);
            f.TapMap();
        }

        LoadoutUi.Show();
        f.Host.Step();
        Assert.True(f.Map.InLoadoutScreen());
        Assert.Equal(MinimapUi.MiniMapMode.Loadout, f.Map.mode);
        Assert.Equal(new Vector2(320f, 320f), f.MapFrame.Size);
        // The spawn buttons moved with the map and are still where their points are.
        Assert.True(RectLayout.For(f.Map.minimap.Owner).ScreenRect.Contains(TouchDriver.CentreOf(f.SpawnButton(f.A).Owner)));
    }

    /// <summary>Holds a capture point's flag at a height: its control is set so that the flag rests there.</summary>
    private static void HoldFlag(CapturePoint point, int owner, float height)
    {
        point.canBeCaptured = false;
        // The owner is set before the flag is placed, so the height written below is the one that
        // remains.
        if (point.owner != owner) point.SetOwner(owner);
        // Solves height = FLAG_LOW_HEIGHT + control * FLAG_RISE for control: the low height gives
        // 0, and a full rise above it gives 1.
        point.control = (height - CapturePoint.FLAG_LOW_HEIGHT) / CapturePoint.FLAG_RISE;
        var local = point.flagParent!.LocalPosition;
        point.flagParent.LocalPosition = new Vector3(local.X, height, local.Z);
    }

    [Theory]
    [InlineData(1, 4f, 0, MinimapUi.TIP_RED_ACTIVE, MinimapUi.RED_ATTACKING)]
    [InlineData(1, 2f, 1, MinimapUi.TIP_RED_ACTIVE, MinimapUi.RED_DEFENDING)]
    [InlineData(0, 4f, 2, MinimapUi.TIP_BLUE_ACTIVE, MinimapUi.BLUE_ATTACKING)]
    [InlineData(0, 2f, 3, MinimapUi.TIP_BLUE_ACTIVE, MinimapUi.BLUE_DEFENDING)]
    public void ATipShowsWhileItsPointIsContestedAndHidesTwoSecondsAfterTheLastCall(int owner, float height, int line, int icon, string key)
    {
        using var f = new LoadoutFixture();
        var map = f.Map;
        HoldFlag(f.B, owner, height);
        // The test makes the points' per-frame calls itself, so it can stop them.
        foreach (var point in World.FindAll<CapturePoint>()) point.Enabled = false;

        // The capture point calls this every frame; for longer than the tip's own time it stays up.
        for (int frame = 0; frame < 90; frame++)
        {
            // Every call renews the tip's time, so it must still be up in each of the 90 frames.
            map.UpdateSpawnPointTips(f.B);
            f.Host.Step();
            Assert.True(map.IsTipShown(line));
        }
        Assert.All(Enumerable.Range(0, 4).Where(l => l != line), l => Assert.False(map.IsTipShown(l)));

        var text = Tip(map, line);
        // The line shows the whole sentence, its second child only the point's name, and its first
        // child the icon, which also appears on the point's mark on the map.
        Assert.Equal(key + "B" + MinimapUi.POINT, text.Value);
        Assert.Equal("B" + MinimapUi.POINT, text.Transform.GetChild(1).Owner.GetComponent<Text>()!.Value);
        Assert.Same(map.tips[icon], text.Transform.GetChild(0).Owner.GetComponent<Image>()!.Sprite);
        Assert.Same(map.tips[icon], map.m_spawnTip[f.B].GetComponent<Image>()!.Sprite);
        Assert.Equal("B", map.m_spawnTip[f.B].Transform.Find("Text")!.Owner.GetComponent<Text>()!.Value);

        // The last call was made one step before this moment. After 1.9 seconds the tip must still
        // be up; the loop then steps just to the end of its time.
        float last = Clock.Time;
        f.Host.RunFor(1.9f);
        Assert.True(map.IsTipShown(line));
        while (Clock.Time < last + MinimapUi.TIP_SHOW_TIME) f.Host.Step();
        Assert.False(map.IsTipShown(line));
    }

    /// <summary>
    /// Maps the line numbers 0 to 3 to the fields numbered 1 to 4. Any other number also ends at
    /// the fourth.
    /// </summary>
    private static Text Tip(MinimapUi map, int line) => line switch
    {
        0 => map.text_tips1!,
        1 => map.text_tips2!,
        2 => map.text_tips3!,
        _ => map.text_tips4!,
    };

    /// <summary>
    /// A height of 5.8 or 6 counts as held and clears both lines of the owner's side. At 5.2 the
    /// flag is neither held nor contested, and a neutral point at 4 raises nothing; the -1 stands
    /// for an unchanged icon.
    /// </summary>
    [Theory]
    [InlineData(1, 5.8f, MinimapUi.TIP_RED_HELD, new[] { 0, 1 })]
    [InlineData(0, 6f, MinimapUi.TIP_BLUE_HELD, new[] { 2, 3 })]
    [InlineData(1, 5.2f, -1, new int[0])]
    [InlineData(-1, 4f, -1, new int[0])]
    public void AHeldFlagClearsItsSidesTipsAndQuietHeightsChangeNothing(int owner, float height, int icon, int[] cleared)
    {
        using var f = new LoadoutFixture();
        var map = f.Map;
        // Raises one red line (0) and one blue line (2) first, so the test can tell clearing one
        // side from clearing both.
        foreach (var line in new[] { 0, 2 })
        {
            HoldFlag(f.B, line == 0 ? 1 : 0, 4f);
            map.UpdateSpawnPointTips(f.B);
        }
        // The icon left by the second call above, which the quiet cases must not replace.
        var before = map.m_spawnTip[f.B].GetComponent<Image>()!.Sprite;

        HoldFlag(f.B, owner, height);
        map.UpdateSpawnPointTips(f.B);

        for (int line = 0; line < 4; line++) Assert.Equal(line is 0 or 2 && !cleared.Contains(line), map.IsTipShown(line));
        Assert.Same(icon >= 0 ? map.tips[icon] : before, map.m_spawnTip[f.B].GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void TheSpawnChoiceWaitsForTheScreenFallsBackToTheFrontAndSendsThePlayerBackWhenThePointIsLost()
    {
        using var f = new LoadoutFixture();
        LoadoutUi.Show();
        f.Host.Step();

        // While the loadout screen is open there is no choice to return, so the player is not sent
        // into battle before he deploys.
        Assert.Null(MinimapUi.SelectedSpawnPoint());

        f.Deploy();
        // Blue's only point borders red's: it is on the front line.
        Assert.Same(f.A, MinimapUi.SelectedSpawnPoint());

        LoadoutUi.Show();
        f.Host.Step();
        // C is given to blue so that its button can be tapped; the choice then differs from A, the
        // fallback point.
        f.C.SetOwner(0);
        MinimapUi.UpdateSpawnPointButtons();
        f.Tap(f.SpawnButton(f.C).Owner);
        f.Deploy();
        Assert.Same(f.C, MinimapUi.SelectedSpawnPoint());
        Assert.False(LoadoutUi.IsOpen());

        // The point is lost after it was chosen. The next call still returns it but also opens the
        // loadout screen, and because of that the call after it returns null.
        f.C.SetOwner(1);
        Assert.Same(f.C, MinimapUi.SelectedSpawnPoint());
        Assert.True(LoadoutUi.IsOpen());
        Assert.Null(MinimapUi.SelectedSpawnPoint());
    }

    [Fact]
    public void WithoutAMinimapCameraTheMapHasNoButtonsAndTheChoiceFallsBackToTheFront()
    {
        LogGuard.Expect("No minimap camera found!");
        LogCapture? log = null;
        using var f = new LoadoutFixture(beforeScreen: () =>
        {
            // Destroyed at once, so that the camera is gone when the map is built. The capture
            // starts in the same callback because the message comes during that building.
            World.DestroyImmediate(MinimapCamera.instance!.Owner);
            log = new LogCapture();
        });
        // Declared after the fixture, so it is disposed before it.
        using var captured = log!;

        Assert.True(captured.Contains("No minimap camera found!"));
        Assert.Empty(f.Map.minimapSpawnPointButton);
        Assert.Empty(f.Map.m_spawnTip);
        // The fallback works from the points' owners and needs no buttons, so a spawn point is
        // still found without the camera.
        Assert.Same(f.A, MinimapUi.SelectedSpawnPoint());
    }

    /// <summary>
    /// Makes a soldier in the order he needs: the team and facing are set first, a frame then runs
    /// so that he and his mark can start up, and only then is he spawned at the position.
    /// </summary>
    private static Actor AliveSoldier(LoadoutFixture f, int team, Vector3 at, Vector3 facing)
    {
        var template = Templates.Build(() => SoldierTemplate.Build("Soldier", typeof(ScriptedController), team));
        var soldier = World.Instantiate(template);
        var actor = soldier.GetComponent<Actor>()!;
        actor.SetTeam(team);
        soldier.GetComponent<ScriptedController>()!.facing = facing;
        f.Host.Step();
        actor.SpawnAt(at);
        return actor;
    }

    /// <summary>
    /// Single throws unless the soldier has exactly one mark, so a missing or doubled mark fails
    /// here. Hidden marks are searched as well.
    /// </summary>
    private static ActorBlip BlipOf(MinimapUi map, Actor actor) =>
        map.minimap!.Owner.GetComponentsInChildren<ActorBlip>(true).Single(b => b.actor == actor);

    [Fact]
    public void MarksShowThePlayersSideAlwaysAndEnemiesOnlyWhileMarkedForALoudShot()
    {
        using var f = new LoadoutFixture();
        var friend = AliveSoldier(f, 0, new Vector3(50f, 0f, -50f), new Vector3(1f, 0f, 0f));
        var enemy = AliveSoldier(f, 1, new Vector3(-20f, 0f, 40f), Vector3.UnitZ);
        var friendMark = BlipOf(f.Map, friend);
        var enemyMark = BlipOf(f.Map, enemy);
        // Marks lie below the spawn buttons, the latest lowest.
        Assert.Equal([0, 1], new[] { enemyMark.Transform.SiblingIndex, friendMark.Transform.SiblingIndex });
        Assert.All(f.Map.minimapSpawnPointButton.Values, b => Assert.True(b.Transform.SiblingIndex > 1));
        // A bot's mark is the team colour moved a fifth of the way to white and has no sight cone;
        // the human player's, in the next test, goes seven tenths of the way.
        Assert.Equal(Color.Lerp(ColorScheme.TeamColor(1), Color.White, 0.2f), enemyMark.image!.Color);
        Assert.Null(friendMark.sightCone);

        // Bots' marks refresh once a second, from a staggered start.
        f.Host.RunFor(2.1f);
        Assert.True(friendMark.image!.Enabled);
        Assert.False(enemyMark.image!.Enabled);
        var layout = RectLayout.For(friendMark.Owner);
        var at = f.MapCamera.camera!.WorldToViewportPoint(friend.Position());
        Assert.Equal(at.X, layout.AnchorMin.X, 3);
        Assert.Equal(at.Y, layout.AnchorMin.Y, 3);
        // Facing along X is a heading of 90 degrees clockwise, while the mark turns the other way
        // round, so 360 - 90 gives 270.
        Assert.Equal(270f, friendMark.Transform.LocalEulerAngles.Z, 1);

        // 1.05 seconds cover one refresh, which shows the enemy. Four seconds later, 5.05 after
        // the shot, the highlight has run out and a refresh has hidden him again.
        enemy.Highlight();
        f.Host.RunFor(1.05f);
        Assert.True(enemyMark.image.Enabled);
        f.Host.RunFor(4f);
        Assert.False(enemyMark.image.Enabled);

        // Death is set directly on the soldier. It hides his mark at the next refresh even though
        // he is on the player's side.
        friend.health = 0f;
        friend.dead = true;
        f.Host.RunFor(1.05f);
        Assert.False(friendMark.image.Enabled);
    }

    [Fact]
    public void ThePlayersMarkCarriesASightConeThatTurnsWithTheCamera()
    {
        using var f = new LoadoutFixture();
        // The cone follows the camera and not the soldier, so the test needs an object with the
        // main camera tag.
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>();
        cameraObject.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
        var offset = new SceneObject("Offset").AddComponent<MainActorBlipOffset>();
        offset.offsetRotation = new Vector3(0f, 0f, 90f);

        var template = Templates.Build(() => SoldierTemplate.Build("Soldier", typeof(ScriptedController), 0));
        var soldier = World.Instantiate(template).GetComponent<Actor>()!;
        soldier.SetTeam(0);
        // Cleared before the first frame, so that the mark is built for a human and gets its sight
        // cone.
        soldier.aiControlled = false;
        f.Host.Step();
        soldier.SpawnAt(new Vector3(10f, 0f, 10f));
        var mark = BlipOf(f.Map, soldier);

        Assert.NotNull(mark.sightCone);
        Assert.Equal(Color.Lerp(ColorScheme.TeamColor(0), Color.White, 0.7f), mark.image!.Color);
        // A human's mark refreshes five times a second.
        f.Host.RunFor(1.25f);
        Assert.True(mark.sightCone!.Enabled);
        // The camera's heading is negated and the offset's 90 degrees added: a heading of 30 gives
        // 60. Further down, 120 gives -30, which Repeat turns into 330.
        Assert.Equal(Mathx.Repeat(-30f + 90f, 360f), mark.sightCone.Transform.EulerAngles.Z, 1);

        cameraObject.Transform.EulerAngles = new Vector3(0f, 120f, 0f);
        // A quarter of a second is just longer than one refresh at five a second.
        f.Host.RunFor(0.25f);
        Assert.Equal(Mathx.Repeat(-120f + 90f, 360f), mark.sightCone.Transform.EulerAngles.Z, 1);
    }

    [Fact]
    public void TheMapIsOnePictureOfTheLevelTakenWithoutFogAtTheStart()
    {
        using var f = new LoadoutFixture(beforeScreen: () => RenderSettings.Fog = true);
        f.Host.RunFor(1f);

        var camera = f.MapCamera.camera!;
        // The camera is switched off after its single picture, so a second of frames must leave
        // the render count at 1.
        Assert.False(camera.Enabled);
        Assert.Equal(1, camera.RenderCount);
        // Fog has to be off only while the picture is taken; the global setting must be back on
        // afterwards for the battle itself.
        Assert.False(camera.LastRender!.Value.FogEnabled);
        Assert.True(RenderSettings.Fog);
        var picture = (RenderTexture)f.MapCamera.Minimap()!;
        Assert.Equal((MinimapCamera.RESOLUTION, MinimapCamera.RESOLUTION, 16), (picture.Width, picture.Height, picture.DepthBits));
        // The camera's target and the map's texture must be one and the same object, otherwise the
        // map would show a picture that nothing was drawn into.
        Assert.Same(picture, camera.TargetTexture);
        Assert.Same(picture, f.Map.minimap!.Texture);
    }

    /// <summary>Seated, the mark shows the vehicle's picture (the soldier's own when it has none), larger and turned with it.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASeatedSoldiersMarkIsTheVehiclesPictureLargerAndTurnedWithIt(bool vehicleHasPicture)
    {
        using var f = new LoadoutFixture();
        var soldier = AliveSoldier(f, 0, new Vector3(30f, 0f, 30f), Vector3.UnitZ);
        var car = new SceneObject("Car");
        car.Transform.EulerAngles = new Vector3(0f, 45f, 0f);
        var vehicle = car.AddComponent<Vehicle>();
        if (vehicleHasPicture) vehicle.blip = new Texture2D(32, 32, "Car Blip");
        var seat = car.AddComponent<Seat>();
        seat.vehicle = vehicle;
        var mark = BlipOf(f.Map, soldier);
        f.Host.RunFor(2.1f);
        // The picture shown on foot is kept for comparison: it must stay when the vehicle has
        // none, and return once the soldier gets out.
        var infantry = mark.image!.Texture;
        Assert.NotNull(infantry);
        Assert.Equal(Vector3.One, mark.Transform.LocalScale);

        // As getting in leaves him.
        soldier.seat = seat;
        f.Host.RunFor(1.05f);

        Assert.Same(vehicleHasPicture ? vehicle.blip : infantry, mark.image.Texture);
        Assert.Equal(new Vector3(ActorBlip.VEHICLE_BLIP_SIZE, ActorBlip.VEHICLE_BLIP_SIZE, 1f), mark.Transform.LocalScale);
        // The car stands at 45 degrees, giving 360 - 45 = 315. The soldier faces along Z, which
        // would give 0, so the angle can only come from the vehicle.
        Assert.Equal(315f, mark.Transform.LocalEulerAngles.Z, 1);

        soldier.seat = null;
        f.Host.RunFor(1.05f);
        Assert.Same(infantry, mark.image.Texture);
        Assert.Equal(Vector3.One, mark.Transform.LocalScale);
        // Compared as an angle difference, because a turn a hair below zero reads as almost 360
        // and would fail a plain comparison with 0.
        Assert.Equal(0f, Mathx.DeltaAngle(0f, mark.Transform.LocalEulerAngles.Z), 1);
    }
}
