namespace Game.Battle;

public partial class WeaponManager
{
    /// <summary>The kind of a weapon, as the loadout screen groups them.</summary>
    public enum WeaponType
    {
        /// <summary>Assault rifle.</summary>
        tujibuqiang = 0,

        /// <summary>Shotgun.</summary>
        xiandanqiang = 1,

        /// <summary>Heavy weapon.</summary>
        zhongwuqi = 2,

        /// <summary>Sniper rifle.</summary>
        jvjiqiang = 3,

        /// <summary>Secondary weapons.</summary>
        fuwuqiFirst = 4,
        fuwuqiSecond = 5,
    }
}
