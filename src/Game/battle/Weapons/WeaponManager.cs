namespace Game.Battle;

/// <summary>
/// The scene's catalogue of weapons and items: every entry the game knows with its picture,
/// template, loadout slot and kind, looked up by name or by slot; also the soldier classes of the
/// online lobby.
/// </summary>
public partial class WeaponManager : Behaviour
{
    public static WeaponManager? instance;

    /// <summary>The floating damage number shown when a soldier or a vehicle is hit by someone who is not AI-controlled.</summary>
    public SceneObject? popupDamageGo;

    /// <summary>The catalogue, in authored order.</summary>
    public List<WeaponEntry> weapons = new();

    /// <summary>The soldier classes, built by the lobby's class selection.</summary>
    [NonSerialized] public List<InfantryEntry>? m_pInfantryEntryList;

    /// <summary>The soldier class the lobby shows.</summary>
    [NonSerialized] public int m_iDisplayIndex;

    [NonSerialized] public int sequenceIndex;
    [NonSerialized] public KeyCode[] secretSequence = SecretSequences.First();
    [NonSerialized] public KeyCode[] secretSequence2 = SecretSequences.Second();

    static WeaponManager() => Host.ProcessReset += () => instance = null;

    protected override void OnWake() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The first entry of that exact name (ordinal, case-sensitive), or none.</summary>
    public static WeaponEntry? EntryNamed(string name)
    {
        if (!instance.Exists()) return null;
        foreach (var entry in instance.weapons)
        {
            if (entry != null && string.Equals(entry.name, name, StringComparison.Ordinal)) return entry;
        }
        return null;
    }

    /// <summary>A new list of the entries of exactly that slot, in catalogue order.</summary>
    public static List<WeaponEntry> GetWeaponEntriesOfSlot(WeaponSlot slot)
    {
        var result = new List<WeaponEntry>();
        if (!instance.Exists()) return result;
        foreach (var entry in instance.weapons)
        {
            if (entry != null && entry.slot == slot) result.Add(entry);
        }
        return result;
    }

    public void ShowAllWeapons()
    {
        foreach (var entry in weapons)
        {
            if (entry != null) entry.hidden = false;
        }
    }
}
