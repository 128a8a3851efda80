namespace Game.Player;

public sealed partial class IngameUi
{
    /// <summary>Developer button: the next (or previous) catalogue weapon for the local soldier's first slot.</summary>
    public void TestGiveEntryToPlayer(bool add)
    {
        if (!DeveloperControls.Allowed) return;
        var catalogue = WeaponManager.instance;
        if (!catalogue.Exists() || catalogue.weapons.Count == 0) return;
        testIndex = DeveloperControls.StepIndex(testIndex, add, catalogue.weapons.Count);
        // Handing the entry over is the soldier's call, which it does not offer yet
        // (Actor.EquipNewWeaponEntry, then Actor.UpdateAmmoUi): only the position moves.
    }
}
