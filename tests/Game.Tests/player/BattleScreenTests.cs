/*
 * Walks the battle screen through one scene cycle: register the content, create managers and
 * controls as the title scene does, load a level, then return to the title. The pieces are reached
 * through static instances, so the class belongs to the Process collection, whose tests xUnit does
 * not run in parallel with one another.
 */
namespace Game.Tests.Player;

[Collection("Process")]
public sealed class BattleScreenTests
{
    [Fact]
    public void AMatchStartBuildsTheWholeBattleScreenUnderTheShownControls()
    {
        using var host = new Host();
        BattleServer.SelectedNetworkMode = false;
        BattleContent.Register();
        // The interface's own templates replace any earlier ones of the same paths.
        UiContent.Register();
        // Level A is registered after three empty scenes, which matches the zero-based index 3
        // loaded below.
        foreach (var name in new[] { "Privacy", "Splash", InputCancasRoot.TITLE_SCENE }) Scenes.Register(name, _ => { });
        Scenes.Register("Level A", _ => MinimapTemplate.BuildCamera(Vector3.Zero, TouchDriver.MAP_HALF_SIZE));
        // What the title scene creates: the managers once, the controls when none exist.
        World.Instantiate(Resources.Load(ManagersTemplate.PATH)!);
        World.Instantiate(Resources.Load(UiContent.TOUCH_CANVAS_PATH)!);
        host.Step();
        // Done before the level loads, so the later CanAutoShoot check shows that this unlock
        // alone does not allow it at match start.
        InputCancasRoot.UnlockAutoShoot();

        Scenes.Load(3);
        host.Step(2);

        Assert.True(InputCancasRoot.ins!.Owner.ActiveSelf);
        var hud = IngameUi.instance!;
        Assert.NotNull(hud.sightTexture);
        Assert.False(hud.IsShown);
        Assert.True(OverlayUi.instance.Exists());
        Assert.True(ScoreUi.instance.Exists());
        Assert.Equal(6, InGameWeaponBagUI.ins!.items.Length);
        Assert.Same(hud.FraggerButton, InputCancasRoot.ins.GetComponentInChildren<InputFragger>(true)!.Owner);
        Assert.False(InputCancasRoot.CanAutoShoot());
        var screen = hud.Owner.Transform.Parent!;
        Assert.NotNull(screen.Find(BattleHudTemplate.LOADOUT_SLOT));
        Assert.NotNull(screen.Find(BattleHudTemplate.MINIMAP_SLOT));

        Scenes.Load(InputCancasRoot.TITLE_SCENE);
        host.Step(2);

        // The controls are only switched off, while the HUD and the weapon bag must be gone.
        Assert.False(InputCancasRoot.ins.Owner.ActiveSelf);
        Assert.False(IngameUi.instance.Exists());
        Assert.False(InGameWeaponBagUI.ins.Exists());
    }
}
