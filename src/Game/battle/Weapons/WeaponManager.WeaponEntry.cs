namespace Game.Battle;

public partial class WeaponManager
{
    /// <summary>One catalogue row: a weapon's name (also its text key), picture, template, slot and kind.</summary>
    [Serializable]
    public class WeaponEntry
    {
        public enum GameUIType
        {
            Slot1 = 0,
            Slot2 = 1,
            Slot3 = 2,
            Slot4 = 3,
            Slot5 = 4,
            Slot6 = 5,
        }

        /// <summary>The lookup key; its localized text names the weapon object and its HUD label.</summary>
        public string name = "Weapon";

        /// <summary>The entry's picture on the loadout screen.</summary>
        public Sprite? image;

        /// <summary>The weapon template; its root carries a <see cref="Weapon"/>.</summary>
        public SceneObject? prefab;

        public WeaponSlot slot;
        public WeaponType wpType;

        /// <summary>The loadout screen leaves the entry out.</summary>
        public bool hidden;

        /// <summary>Ordering key of the loadout screen: ascending, ties in catalogue order.</summary>
        public int ADTimes;

        public override string ToString() => name;
    }
}
