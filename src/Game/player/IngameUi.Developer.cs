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
        GiveEntryToLocalSoldier(catalogue.weapons[testIndex]);
    }

    /// <summary>Puts a catalogue entry into the local soldier's first slot, drawn, with the counts shown.</summary>
    public static void GiveEntryToLocalSoldier(WeaponManager.WeaponEntry? entry)
    {
        var soldier = LocalSoldier.Find();
        if (soldier == null || entry == null) return;
        soldier.EquipNewWeaponEntry(entry, 0, true);
        soldier.UpdateAmmoUi();
    }
}
