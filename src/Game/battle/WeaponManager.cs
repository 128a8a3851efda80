namespace Game.Battle;

/// <summary>The scene's catalogue of weapons and items.</summary>
public partial class WeaponManager : Behaviour
{
    public enum WeaponSlot
    {
        Primary = 0,
        Secondary = 1,
        Gear = 2,
        Gear1 = 3,
        Gear2 = 4,
        Gear3 = 5,
        LargeGear = 6,
        Other = 7,
    }

    public enum WeaponType
    {
        tujibuqiang = 0,
        xiandanqiang = 1,
        zhongwuqi = 2,
        jvjiqiang = 3,
        fuwuqiFirst = 4,
        fuwuqiSecond = 5,
    }

    /// <summary>One catalogue row: a weapon's name (also its text key), template and slot.</summary>
    [Serializable]
    public class WeaponEntry
    {
        public string name = "Weapon";
        public SceneObject? prefab;
        public WeaponSlot slot;
        public WeaponType wpType;
        public bool hidden;
        public int ADTimes;
    }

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

    public static WeaponManager? instance;

    /// <summary>The floating damage number shown over a soldier the local player hits.</summary>
    public SceneObject? popupDamageGo;

    public List<WeaponEntry> weapons = new();

    static WeaponManager() => Host.ProcessReset += () => instance = null;

    protected override void OnWake() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
