namespace Game.Battle;

public partial class WeaponManager
{
    /// <summary>One soldier class of the online lobby with its five entries: primary, secondary and three gear.</summary>
    [Serializable]
    public class InfantryEntry
    {
        public const int ENTRY_COUNT = 5;

        public int m_iId;
        public string m_sDisplayName = "";

        /// <summary>Set by the lobby: the class is unlocked by watching an ad.</summary>
        public bool m_bEnableAD;

        public WeaponEntry?[] m_pWeaponEntryArray = new WeaponEntry?[ENTRY_COUNT];
    }
}
