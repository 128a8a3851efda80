/*
 * Runs a match start through the real scene load instead of through PlayerFixture. Content, scenes
 * and managers are registered and created first, then loading the level brings up the player's
 * rig, and FpsActorController.instance gives the driver to inspect. One test follows the normal
 * path through loadout, deploy and spawn; the other holds a key during the first second and ends
 * up spectating.
 */
namespace Game.Tests.Player;

[Collection("Process")]
public sealed class PlayerMatchTests
{
    [Fact]
    public void AMatchStartCreatesTheFittedRigWhoseDriverWaitsThenPlaysInFirstPerson()
    {
        using var host = new Host();
        BattleServer.SelectedNetworkMode = false;
        BattleContent.Register();
        // The player's template fitted for first-person play, as the content is to register it.
        Templates.Register(PlayerTemplate.PATH, FpsPlayerRig.Build);
        // The level is loaded by number, counted from zero in the order of registration: these
        // three names take 0 to 2 and "Level A" becomes 3. Adding or removing a name here shifts
        // the number passed to Scenes.Load.
        foreach (var name in new[] { "Privacy", "Splash", InputCancasRoot.TITLE_SCENE }) Scenes.Register(name, _ => { });
        Scenes.Register("Level A", _ => MinimapTemplate.BuildCamera(Vector3.Zero, TouchDriver.MAP_HALF_SIZE));
        World.Instantiate(Resources.Load(ManagersTemplate.PATH)!);
        World.Instantiate(Resources.Load(UiContent.TOUCH_CANVAS_PATH)!);
        host.Step();
        // Capture begins after the managers and the canvas exist, so the final check covers the
        // level load and what follows it.
        using var log = new LogCapture();

        Scenes.Load(3);
        host.Step(2);
        // What the level brings: its ground and the weapon catalogue.
        PlayerFixture.BuildGround();
        World.Instantiate(Resources.Load(WeaponContent.MANAGER_PATH)!);
        var driver = FpsActorController.instance!;
        Assert.Equal(PlayerTemplate.ROOT_NAME, driver.Owner.Name);
        Assert.True(driver.actor!.HasControl);
        Assert.False(driver.actor.aiControlled);
        Assert.Same(driver, driver.actor.controller);
        Assert.Same(driver.fpParent, PlayerFpParent.instance);
        // The rig exists and has control, but input stays off at this stage.
        Assert.False(driver.inputEnabled);

        // A second later the match start opens the loadout screen through the driver, which takes the look away.
        host.RunFor(1.1f);
        Assert.True(LoadoutUi.IsOpen());
        Assert.False(driver.controller!.m_MouseLook.enabled);
        LoadoutUi.instance!.OnDeployClick();
        Assert.False(LoadoutUi.IsOpen());
        Assert.True(driver.controller.m_MouseLook.enabled);

        // Deploying only closes the screen and gives the look back; the test places the soldier
        // itself, then allows a second for him to land and draw his weapon.
        driver.actor.SpawnAt(new Vector3(0f, 0f, 0f));
        host.RunFor(1f);
        Assert.True(driver.OnGround());
        Assert.True(driver.fpCamera!.Enabled);
        Assert.Same(driver.fpCamera, Camera.Main);
        Assert.True(driver.actor.HasUnholsteredWeapon());
        Assert.Same(driver.weaponParent, driver.actor.activeWeapon!.Transform.Parent);
        // This bare level has no minimap camera; nothing else may complain.
        Assert.DoesNotContain(log.Errors, e => e.Text != "No minimap camera found!");
    }

    [Fact]
    public void TheDevelopersSpectatorStartTurnsThePlayersCamerasAndHearingOff()
    {
        using var host = new Host();
        BattleServer.SelectedNetworkMode = false;
        BattleContent.Register();
        Templates.Register(PlayerTemplate.PATH, FpsPlayerRig.Build);
        foreach (var name in new[] { "Privacy", "Splash", InputCancasRoot.TITLE_SCENE }) Scenes.Register(name, _ => { });
        Scenes.Register("Level A", _ => MinimapTemplate.BuildCamera(Vector3.Zero, TouchDriver.MAP_HALF_SIZE));
        World.Instantiate(Resources.Load(ManagersTemplate.PATH)!);
        host.Step();
        Scenes.Load(3);
        host.Step(2);
        var driver = FpsActorController.instance!;
        // Switches the first-person camera on beforehand, so that finding it off later is an
        // effect of spectating.
        driver.FirstPersonCamera();

        // The key goes down before the match start and the run passes the one-second mark, so it
        // is seen when the start is handled.
        host.Module<InputSystem>().PressKey(KeyCode.S);
        host.RunFor(1.1f);

        Assert.True(GameManager.instance!.spectating);
        Assert.False(driver.fpCamera!.Enabled);
        Assert.False(driver.tpCamera!.Enabled);
        Assert.False(driver.fpCamera.GetComponent<AudioListener>()!.Enabled);
        Assert.Null(driver.SelectedSpawnPoint());
    }
}
