namespace Game.AI;

public partial class AiActorController
{
    private static readonly string[] AssaultWeapons =
    [
        "AK-47自动步枪", "突击步枪M4A1", "M16", "HK416突击步枪", "AK74M 3自动步枪", "Famas自动步枪", "QBZ95B自动步枪", "MP7冲锋枪",
    ];

    private static readonly string[] SniperRifles = ["AWP狙击步枪", "Barrett巴雷特狙击步枪", "G28狙击步枪", "格鲁500狙击步枪"];

    private static readonly string[] MeleeGear = ["小刀knife 3", "扳手", "匕首"];

    /// <summary>Primary weapon names per game type (Normal, DaoZhan, Jvji).</summary>
    public static readonly string[][] primaryWeaponNames =
    [
        [.. AssaultWeapons],
        [.. AssaultWeapons],
        [.. SniperRifles],
    ];

    /// <summary>Secondary weapon names per game type: the rifles without the last two of the primary row.</summary>
    public static readonly string[][] secondaryWeaponNames =
    [
        [.. AssaultWeapons[..6]],
        [.. AssaultWeapons[..6]],
        [.. SniperRifles],
    ];

    public static readonly string[][] gearNames =
    [
        [.. MeleeGear],
        [.. MeleeGear],
        [.. MeleeGear],
    ];

    /// <summary>Three independent draws: primary, secondary and one gear item; the last two gear slots stay empty.</summary>
    public override WeaponManager.LoadoutSet? GetLoadout(ActorManager.GameType gameType)
    {
        int type = Math.Clamp((int)gameType, 0, primaryWeaponNames.Length - 1);
        return new WeaponManager.LoadoutSet
        {
            primary = WeaponManager.EntryNamed(Draw(primaryWeaponNames[type])),
            secondary = WeaponManager.EntryNamed(Draw(secondaryWeaponNames[type])),
            gear1 = WeaponManager.EntryNamed(Draw(gearNames[type])),
        };
    }

    private static string Draw(string[] row) => row[Rng.Range(0, row.Length)];
}
