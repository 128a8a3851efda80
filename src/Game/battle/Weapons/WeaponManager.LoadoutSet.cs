namespace Game.Battle;

public partial class WeaponManager
{
    /// <summary>The five entries a soldier spawns with, for slots 0 to 4; any may be none.</summary>
    [Serializable]
    public class LoadoutSet
    {
        public WeaponEntry? primary;
        public WeaponEntry? secondary;
        public WeaponEntry? gear1;
        public WeaponEntry? gear2;
        public WeaponEntry? gear3;
    }
}
