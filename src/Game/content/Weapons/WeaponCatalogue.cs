/*
 * Holds the weapon table and the tuning functions its rows refer to. Nothing is tuned when the
 * table is created: each row carries delegates, and WeaponContent.Build picks a template by Kind,
 * runs Tune on its configuration, loads the projectile if there is one, and runs TuneWeapon last.
 * For kinds with a reload-timed animation, Tune also runs on a throwaway Configuration first, so
 * it may only write to the object it is given. Gun and Item write a base of values; Sniper,
 * Launcher, Grenade and others call one of them first and then overwrite single fields.
 */
using static Game.Battle.WeaponManager;

namespace Game.Content;

/// <summary>
/// Every weapon and item the game names, in catalogue order: the rifles of the lobby's classes
/// and of the bots' tables, the pistol, melee and repair tools, packs, grenades, launchers and
/// items. Names are lookup keys and text keys at once, so they are kept exactly as the game
/// writes them. The first entry is the loadout screen's default primary weapon.
/// </summary>
public static class WeaponCatalogue
{
    /// <summary>
    /// A value selects one arm of the switch in WeaponContent.Build, which decides the component
    /// type and the child objects. A value added here needs an arm there, or building a row that
    /// uses it throws ArgumentOutOfRangeException.
    /// </summary>
    public enum Kind
    {
        Gun,
        Scoped,
        /// <summary>
        /// Animated by WeaponAnimation.ShellGun(), which takes no reload time, so the row's
        /// reloadTime does not shape the animation as it does for Gun.
        /// </summary>
        ShellGun,
        Melee,
        Wrench,
        SuperWrench,
        Sword,
        Throwable,
        /// <summary>
        /// Build puts the muzzle WeaponContent.STICK_LENGTH ahead and shifts the third-person model
        /// forward by the same distance.
        /// </summary>
        Bomb,
        Launcher,
        Javelin,
        Binoculars,
        BodyArmour,
        NightVision,
    }

    /// <summary>One row: name, loadout slot, kind for the loadout screen, how it is built and its tuning.</summary>
    public sealed record Row(string Name, WeaponSlot Slot, WeaponType Type, Kind Kind, int ADTimes, Action<Weapon.Configuration> Tune,
        string? Projectile = null, Action<Weapon>? TuneWeapon = null);

    /// <summary>
    /// Names must be unique. WeaponContent registers a path only once, so a second row with the
    /// same name would get no template of its own, yet would still be listed in the manager,
    /// pointing at the first row's weapon. "Weapon Manager" is ruled out as a name too, because
    /// rows are registered before the manager and would take its path.
    /// </summary>
    public static readonly IReadOnlyList<Row> Rows =
    [
        // Primary weapons: the lobby's classes first, then the bots' tables and the shotgun.
        new("M1", WeaponSlot.Primary, WeaponType.tujibuqiang, Kind.Gun, 0,
            c => Gun(c, auto: false, ammo: 8, spare: 64, reload: 2f, cooldown: 0.15f, kick: 2.2f, spread: 0.005f, range: 150f), ProjectileTemplates.RIFLE_BULLET),
        new("ak", WeaponSlot.Primary, WeaponType.tujibuqiang, Kind.Gun, 1,
            c => Gun(c, auto: true, ammo: 30, spare: 120, reload: 2.4f, cooldown: 0.1f, kick: 1.6f, spread: 0.012f, range: 120f), ProjectileTemplates.RIFLE_BULLET),
        new("AWP", WeaponSlot.Primary, WeaponType.jvjiqiang, Kind.Scoped, 1,
            c => Sniper(c, ammo: 5, spare: 30, reload: 3.2f, cooldown: 1.2f, kick: 5f, aimFov: 15f, range: 500f), ProjectileTemplates.SNIPER_BULLET),
        new("Type38", WeaponSlot.Primary, WeaponType.tujibuqiang, Kind.Gun, 1,
            c => Gun(c, auto: false, ammo: 5, spare: 40, reload: 2.8f, cooldown: 0.9f, kick: 3f, spread: 0.003f, range: 220f), ProjectileTemplates.SNIPER_BULLET),
        new("sten5-S", WeaponSlot.Primary, WeaponType.tujibuqiang, Kind.Gun, 1,
            c => Gun(c, auto: true, ammo: 32, spare: 160, reload: 2.2f, cooldown: 0.09f, kick: 1.1f, spread: 0.02f, range: 60f), ProjectileTemplates.PISTOL_BULLET),
        new("Barrett", WeaponSlot.Primary, WeaponType.jvjiqiang, Kind.Scoped, 2,
            c => Sniper(c, ammo: 10, spare: 30, reload: 3.6f, cooldown: 0.6f, kick: 7f, aimFov: 12f, range: 700f, againstVehicles: true), ProjectileTemplates.ANTI_MATERIEL_BULLET),
        new("Kar98k", WeaponSlot.Primary, WeaponType.jvjiqiang, Kind.Scoped, 1,
            c => Sniper(c, ammo: 5, spare: 40, reload: 3f, cooldown: 1.1f, kick: 4.5f, aimFov: 18f, range: 450f), ProjectileTemplates.SNIPER_BULLET),
        new("Bren Gun", WeaponSlot.Primary, WeaponType.zhongwuqi, Kind.Gun, 2,
            c => MachineGun(c, ammo: 30, spare: 150, reload: 3.4f, cooldown: 0.12f), ProjectileTemplates.HEAVY_BULLET),
        new("AK-47自动步枪", WeaponSlot.Primary, WeaponType.tujibuqiang, Kind.Gun, 1,
            c => Gun(c, auto: true, ammo: 30, spare: 120, reload: 2.4f, cooldown: 0.1f, kick: 1.7f, spread: 0.013f, range: 120f), ProjectileTemplates.RIFLE_BULLET),
        new("突击步枪M4A1", WeaponSlot.Primary, WeaponType.tujibuqiang, Kind.Gun, 1,
            c => Gun(c, auto: true, ammo: 30, spare: 150, reload: 2.2f, cooldown: 0.09f, kick: 1.3f, spread: 0.01f, range: 130f), ProjectileTemplates.RIFLE_BULLET),
        new("M16", WeaponSlot.Primary, WeaponType.tujibuqiang, Kind.Gun, 1,
            c => Gun(c, auto: false, ammo: 20, spare: 120, reload: 2.2f, cooldown: 0.12f, kick: 1.5f, spread: 0.006f, range: 160f), ProjectileTemplates.RIFLE_BULLET),
        new("HK416突击步枪", WeaponSlot.Primary, WeaponType.tujibuqiang, Kind.Gun, 2,
            c => Gun(c, auto: true, ammo: 30, spare: 150, reload: 2.1f, cooldown: 0.085f, kick: 1.2f, spread: 0.009f, range: 130f), ProjectileTemplates.RIFLE_BULLET),
        new("AK74M 3自动步枪", WeaponSlot.Primary, WeaponType.tujibuqiang, Kind.Gun, 2,
            c => Gun(c, auto: true, ammo: 30, spare: 150, reload: 2.3f, cooldown: 0.095f, kick: 1.4f, spread: 0.011f, range: 125f), ProjectileTemplates.RIFLE_BULLET),
        new("Famas自动步枪", WeaponSlot.Primary, WeaponType.tujibuqiang, Kind.Gun, 2,
            c => Gun(c, auto: true, ammo: 25, spare: 125, reload: 2.5f, cooldown: 0.07f, kick: 1.4f, spread: 0.012f, range: 110f), ProjectileTemplates.RIFLE_BULLET),
        new("QBZ95B自动步枪", WeaponSlot.Primary, WeaponType.tujibuqiang, Kind.Gun, 2,
            c => Gun(c, auto: true, ammo: 30, spare: 150, reload: 2.3f, cooldown: 0.09f, kick: 1.3f, spread: 0.01f, range: 125f), ProjectileTemplates.RIFLE_BULLET),
        new("MP7冲锋枪", WeaponSlot.Primary, WeaponType.tujibuqiang, Kind.Gun, 2,
            c => Gun(c, auto: true, ammo: 40, spare: 160, reload: 2f, cooldown: 0.07f, kick: 0.9f, spread: 0.02f, range: 60f), ProjectileTemplates.PISTOL_BULLET),
        new("AWP狙击步枪", WeaponSlot.Primary, WeaponType.jvjiqiang, Kind.Scoped, 2,
            c => Sniper(c, ammo: 5, spare: 30, reload: 3.2f, cooldown: 1.2f, kick: 5f, aimFov: 15f, range: 500f), ProjectileTemplates.SNIPER_BULLET),
        new("Barrett巴雷特狙击步枪", WeaponSlot.Primary, WeaponType.jvjiqiang, Kind.Scoped, 3,
            c => Sniper(c, ammo: 10, spare: 30, reload: 3.6f, cooldown: 0.6f, kick: 7f, aimFov: 12f, range: 700f, againstVehicles: true), ProjectileTemplates.ANTI_MATERIEL_BULLET),
        new("G28狙击步枪", WeaponSlot.Primary, WeaponType.jvjiqiang, Kind.Scoped, 2,
            c => Sniper(c, ammo: 10, spare: 50, reload: 2.8f, cooldown: 0.4f, kick: 3.5f, aimFov: 20f, range: 400f), ProjectileTemplates.SNIPER_BULLET),
        new("格鲁500狙击步枪", WeaponSlot.Primary, WeaponType.jvjiqiang, Kind.Scoped, 3,
            c => Sniper(c, ammo: 5, spare: 30, reload: 3.4f, cooldown: 1f, kick: 5.5f, aimFov: 14f, range: 550f), ProjectileTemplates.SNIPER_BULLET),
        new("Baker霰弹枪", WeaponSlot.Primary, WeaponType.xiandanqiang, Kind.ShellGun, 2,
            c => Shotgun(c), ProjectileTemplates.PELLET),

        // The secondary weapon.
        new("S-IND7", WeaponSlot.Secondary, WeaponType.fuwuqiFirst, Kind.Gun, 0,
            c => Gun(c, auto: false, ammo: 12, spare: 72, reload: 1.5f, cooldown: 0.12f, kick: 1.8f, spread: 0.01f, range: 50f, unholster: 0.6f), ProjectileTemplates.PISTOL_BULLET),

        // Melee and repair tools.
        new("WRENCH", WeaponSlot.Gear1, WeaponType.fuwuqiSecond, Kind.Wrench, 0, c => Melee(c, cooldown: 0.6f)),
        new("SPEARHEAD", WeaponSlot.Gear1, WeaponType.fuwuqiSecond, Kind.Melee, 1, c => Melee(c, cooldown: 0.8f),
            TuneWeapon: w => Blade(w, range: 2.5f, radius: 0.3f, damage: 75f, balance: 200f, swing: 0.25f)),
        new("小刀knife 3", WeaponSlot.Gear1, WeaponType.fuwuqiSecond, Kind.Melee, 0, c => Melee(c, cooldown: 0.5f)),
        new("扳手", WeaponSlot.Gear1, WeaponType.fuwuqiSecond, Kind.Wrench, 0, c => Melee(c, cooldown: 0.6f)),
        new("匕首", WeaponSlot.Gear1, WeaponType.fuwuqiSecond, Kind.Melee, 1, c => Melee(c, cooldown: 0.35f),
            TuneWeapon: w => Blade(w, range: 1.8f, radius: 0.35f, damage: 45f, balance: 120f, swing: 0.1f)),
        new("超级扳手", WeaponSlot.Gear1, WeaponType.fuwuqiSecond, Kind.SuperWrench, 3, c => Melee(c, cooldown: 0.6f)),
        new("制裁之剑", WeaponSlot.Gear1, WeaponType.fuwuqiSecond, Kind.Sword, 3, c => Melee(c, cooldown: 0.7f),
            TuneWeapon: w => Blade(w, range: 2.4f, radius: 0.5f, damage: 90f, balance: 250f, swing: 0.2f)),

        // Packs, body armour and the goggles.
        new(Medipack.NAME, WeaponSlot.Gear2, WeaponType.fuwuqiSecond, Kind.Throwable, 0, c => Item(c, ammo: 1, spare: 2), ProjectileTemplates.MEDIPACK),
        new(Ammobox.NAME, WeaponSlot.Gear2, WeaponType.fuwuqiSecond, Kind.Throwable, 0, c => Item(c, ammo: 1, spare: 2), ProjectileTemplates.AMMO_BAG),
        new(Actor.BODY_ARMOUR_ENTRY, WeaponSlot.Gear2, WeaponType.fuwuqiSecond, Kind.BodyArmour, 1, c => Item(c, ammo: -1, spare: -1)),
        new("夜视仪", WeaponSlot.Gear2, WeaponType.fuwuqiSecond, Kind.NightVision, 1, c => Item(c, ammo: -1, spare: -1)),

        // Grenades and charges.
        new("FRAG", WeaponSlot.Gear3, WeaponType.fuwuqiSecond, Kind.Throwable, 0, c => Grenade(c, spare: 2), ProjectileTemplates.FRAG_GRENADE),
        new("刺雷", WeaponSlot.Gear3, WeaponType.fuwuqiSecond, Kind.Bomb, 2, c => Charge(c), ProjectileTemplates.STAB_MINE),

        // Launchers and the range finder.
        new("RPG火箭筒", WeaponSlot.LargeGear, WeaponType.zhongwuqi, Kind.Launcher, 2, c => Launcher(c, spare: 4, reload: 3f, range: 250f), ProjectileTemplates.ROCKET),
        new("远程飞弹", WeaponSlot.LargeGear, WeaponType.zhongwuqi, Kind.Javelin, 3, c => Launcher(c, spare: 3, reload: 4f, range: Javelin.MAX_DISTANCE, air: true), ProjectileTemplates.MISSILE),
        new("望远镜", WeaponSlot.LargeGear, WeaponType.fuwuqiSecond, Kind.Binoculars, 1, c => Binoculars(c)),
    ];

    /// <summary>
    /// Base tuning for whatever fires from a magazine. It leaves projectilesPerShot, loud and the
    /// eff ratings at the Configuration's own defaults, so callers set those afterwards when they
    /// need other values.
    /// </summary>
    private static void Gun(Weapon.Configuration c, bool auto, int ammo, int spare, float reload, float cooldown, float kick, float spread, float range,
        float unholster = 1.2f)
    {
        c.auto = auto;
        c.ammo = ammo;
        c.spareAmmo = spare;
        // Ties the resupply amount to the magazine size, 30 for "ak", and keeps it at 1 or more
        // even if ammo were 0 or the -1 used by items.
        c.resupplyNumber = Math.Max(1, ammo);
        c.reloadTime = reload;
        c.cooldown = cooldown;
        c.unholsterTime = unholster;
        c.kickback = kick;
        // The random part is 15% of the fixed kick: 2.2 for "M1" gives 0.33, and 7 for "Barrett"
        // gives 1.05.
        c.randomKick = kick * 0.15f;
        c.spread = spread;
        c.effectiveRange = range;
        // Common aiming view for guns without a scope. Sniper replaces it; MachineGun, Shotgun and
        // Launcher keep it.
        c.aimFov = 45f;
        c.autoFireSuport = auto;
        // Follows the cooldown even for single-shot guns, where the flag above is false.
        c.autoFireInterval = cooldown;
    }

    /// <summary>
    /// Used by the Scoped rows. These values must come after the call to Gun, which would otherwise
    /// put aimFov back to 45.
    /// </summary>
    private static void Sniper(Weapon.Configuration c, int ammo, int spare, float reload, float cooldown, float kick, float aimFov, float range,
        bool againstVehicles = false)
    {
        // Zero spread leaves scoped rifles without the scatter other guns have; their kick still
        // gets its random 15%.
        Gun(c, auto: false, ammo, spare, reload, cooldown, kick, spread: 0f, range);
        c.aimFov = aimFov;
        c.snapMagnitude = 0.8f;
        // Passed only by the two Barrett rows. Other rifles keep the Configuration's default
        // rating here, which is not the same as setting it to No.
        if (againstVehicles) c.effUnarmored = Weapon.Effectiveness.Preferred;
    }

    /// <summary>
    /// Fixes kick, spread and range for the class, so a row chooses only magazine, spare rounds,
    /// reload and cooldown. The unholster time of 1.6 replaces Gun's default of 1.2.
    /// </summary>
    private static void MachineGun(Weapon.Configuration c, int ammo, int spare, float reload, float cooldown)
    {
        Gun(c, auto: true, ammo, spare, reload, cooldown, kick: 1.9f, spread: 0.02f, range: 150f, unholster: 1.6f);
        c.effInfantryGroup = Weapon.Effectiveness.Preferred;
    }

    /// <summary>
    /// Takes no parameters because a single row uses it; a second shotgun with other numbers would
    /// need them added.
    /// </summary>
    private static void Shotgun(Weapon.Configuration c)
    {
        Gun(c, auto: false, ammo: 6, spare: 36, reload: 0.3f, cooldown: 0.8f, kick: 4f, spread: 0.06f, range: 30f);
        // Gun has already derived 6 from the magazine size; as a literal it does not follow if
        // ammo above is changed.
        c.resupplyNumber = 6;
        // A full magazine of 6 shots therefore sends out 6 × 8 = 48 pellets. The spread of 0.06 is
        // three times the widest used by any other gun, 0.02.
        c.projectilesPerShot = 8;
        c.effInfantryGroup = Weapon.Effectiveness.Yes;
    }

    /// <summary>Melee tools never run dry and take no resupply.</summary>
    private static void Melee(Weapon.Configuration c, float cooldown)
    {
        // The value -1 stands for "not counted" and is also passed to Item for the armour, the
        // goggles and the binoculars. Keep it distinct from 0, which would be an ordinary empty
        // magazine.
        c.ammo = -1;
        c.spareAmmo = -1;
        c.cooldown = cooldown;
        c.unholsterTime = 0.5f;
        c.loud = false;
        c.kickback = 0f;
        c.randomKick = 0f;
        // One distance for all melee rows, held in the configuration. The reach held by the
        // MeleeWeapon component is a separate field that Blade sets per row, from 1.8 to 2.5.
        c.effectiveRange = 2.5f;
        c.effUnarmored = Weapon.Effectiveness.No;
    }

    /// <summary>
    /// Runs as TuneWeapon, because these fields sit on the component and not in the configuration
    /// that Tune receives. Melee rows without it keep the values MeleeWeapon starts with.
    /// </summary>
    private static void Blade(Weapon w, float range, float radius, float damage, float balance, float swing)
    {
        // Throws InvalidCastException on a weapon that is not a MeleeWeapon, so only rows of a
        // melee kind may use Blade. The present users are of kind Melee and Sword, both built
        // through WeaponTemplates.Melee.
        var melee = (MeleeWeapon)w;
        melee.range = range;
        melee.radius = radius;
        melee.damage = damage;
        melee.balanceDamage = balance;
        // Each row keeps the swing shorter than its cooldown: 0.25 against 0.8, 0.1 against 0.35
        // and 0.2 against 0.7.
        melee.swingTime = swing;
    }

    /// <summary>Packs and carried items: bots do not fire them at anyone.</summary>
    private static void Item(Weapon.Configuration c, int ammo, int spare)
    {
        c.ammo = ammo;
        c.spareAmmo = spare;
        c.resupplyNumber = 1;
        // For the binoculars this value also sets the length handed to WeaponAnimation.Gun, since
        // their kind is animated through GunAnimation.
        c.reloadTime = 1f;
        c.cooldown = 1f;
        c.unholsterTime = 0.6f;
        c.loud = false;
        c.kickback = 0f;
        c.randomKick = 0f;
        // Only these two ratings are cleared. Those for groups, armour and aircraft keep their
        // defaults unless a caller sets them.
        c.effInfantry = Weapon.Effectiveness.No;
        c.effUnarmored = Weapon.Effectiveness.No;
    }

    /// <summary>
    /// Item must run first: it rates infantry and unarmoured targets No, and the lines after it
    /// turn both back to Yes. The grenade stays quiet in its configuration, as loud = false is not
    /// reversed.
    /// </summary>
    private static void Grenade(Weapon.Configuration c, int spare)
    {
        Item(c, ammo: 1, spare);
        c.effInfantry = Weapon.Effectiveness.Yes;
        // Ranks a group above a single soldier, who is rated only Yes.
        c.effInfantryGroup = Weapon.Effectiveness.Preferred;
        c.effUnarmored = Weapon.Effectiveness.Yes;
        c.effectiveRange = 30f;
    }

    /// <summary>
    /// Keeps Item's No for infantry and unarmoured targets, so armour is the one target rated up
    /// here.
    /// </summary>
    private static void Charge(Weapon.Configuration c)
    {
        Item(c, ammo: 1, spare: 1);
        // Reverses the quiet setting that Item has just written.
        c.loud = true;
        c.effArmored = Weapon.Effectiveness.Preferred;
        // Slightly more than the 2.4 of WeaponContent.STICK_LENGTH, the distance at which the
        // charge is held.
        c.effectiveRange = 3f;
    }

    /// <summary>
    /// Shared by the rocket and missile rows. The reload time matters twice: it tunes the weapon
    /// and sets the length of its reload animation.
    /// </summary>
    private static void Launcher(Weapon.Configuration c, int spare, float reload, float range, bool air = false)
    {
        // With a magazine of 1, every shot empties the launcher. A kick of 6 gives a random part
        // of 0.9.
        Gun(c, auto: false, ammo: 1, spare, reload, cooldown: 1f, kick: 6f, spread: 0f, range, unholster: 1.5f);
        c.resupplyNumber = 1;
        c.autoFireSuport = false;
        // Goes with the single-round magazine, which needs a reload after each shot.
        c.forceAutoReload = true;
        c.effInfantry = Weapon.Effectiveness.No;
        c.effInfantryGroup = Weapon.Effectiveness.Yes;
        c.effUnarmored = Weapon.Effectiveness.Preferred;
        // Vehicles of both sorts are Preferred, a group of infantry only Yes and a lone soldier
        // No, which steers scarce rounds towards vehicles.
        c.effArmored = Weapon.Effectiveness.Preferred;
        // Set for the missile row alone; the rocket row keeps the default rating against aircraft.
        if (air) c.effAir = Weapon.Effectiveness.Yes;
    }

    private static void Binoculars(Weapon.Configuration c)
    {
        Item(c, ammo: -1, spare: -1);
        // Item does not write aimFov, so the zoom has to be set here; 20 is narrower than the 45
        // of ordinary guns.
        c.aimFov = 20f;
    }
}
