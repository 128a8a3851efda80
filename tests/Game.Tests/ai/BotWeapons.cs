/*
 * Builds weapon templates in code and lists them as catalogue entries, so that bots in tests find
 * a weapon behind the names they look up. Catalogue makes one bullet, then a rifle, a sniper and a
 * knife, and registers these few templates under many names. Gun and Gear only assemble scene
 * objects, so Catalogue wraps them in Templates.Build, while Bullet opens template space itself.
 * The bullet comes first because both guns keep a reference to it.
 */
namespace Game.Tests.AI;

/// <summary>Catalogue entries under every name the bots draw: automatic rifles, sniper rifles and harmless melee gear.</summary>
internal static class BotWeapons
{
    public const float RIFLE_DAMAGE = 25f;
    public const float RIFLE_BALANCE_DAMAGE = 10f;

    /// <param name="harmless">Bullets that hit without damage, for tests that watch the trigger only.</param>
    public static List<WeaponManager.WeaponEntry> Catalogue(bool harmless = false)
    {
        // One bullet serves both guns, so a sniper hit does the same 25 damage as a rifle hit. The
        // harmless one zeroes damage and balance damage but keeps its impact force.
        var bullet = harmless ? Bullet(0f, 0f) : Bullet(RIFLE_DAMAGE, RIFLE_BALANCE_DAMAGE);
        var rifle = Templates.Build(() => Gun("Rifle", bullet, auto: true, cooldown: 0.1f, ammo: 30));
        var sniper = Templates.Build(() => Gun("Sniper", bullet, auto: false, cooldown: 1f, ammo: 5));
        var melee = Templates.Build(() => Gear("Knife"));
        var entries = new List<WeaponManager.WeaponEntry>();
        var names = new HashSet<string>();
        void Add(string name, SceneObject template, WeaponManager.WeaponSlot slot)
        {
            // The first entry under a name wins: a name repeated in a later row is skipped, so one
            // found in both rifle and sniper rows stays a rifle.
            if (names.Add(name)) entries.Add(new WeaponManager.WeaponEntry { name = name, prefab = template, slot = slot });
        }
        // Rows 0 and 1 get the rifle and row 2 the sniper, so the table needs at least three rows.
        foreach (var row in AiActorController.primaryWeaponNames[..2])
        foreach (var name in row) Add(name, rifle, WeaponManager.WeaponSlot.Primary);
        foreach (var name in AiActorController.primaryWeaponNames[2]) Add(name, sniper, WeaponManager.WeaponSlot.Primary);
        foreach (var name in AiActorController.gearNames[0]) Add(name, melee, WeaponManager.WeaponSlot.Gear);
        return entries;
    }

    /// <summary>A gun with a muzzle and a sound, firing a bullet template. Call inside template space.</summary>
    public static SceneObject Gun(string name, SceneObject bullet, bool auto, float cooldown, int ammo)
    {
        var gun = new SceneObject(name);
        gun.AddComponent<MeshRenderer>();
        gun.AddComponent<AudioSource>();
        var muzzle = new SceneObject("Muzzle");
        muzzle.Transform.SetParent(gun.Transform, false);
        // Set after parenting, so the 0.6 counts along Z from the gun's own origin.
        muzzle.Transform.LocalPosition = new Vector3(0f, 0f, 0.6f);
        var weapon = gun.AddComponent<Weapon>();
        // Spare ammunition scales with the magazine: 30 rounds bring 300 spare, 5 bring 50.
        weapon.configuration = new Weapon.Configuration
        {
            auto = auto,
            ammo = ammo,
            spareAmmo = 10 * ammo,
            cooldown = cooldown,
            reloadTime = 2f,
            unholsterTime = 0.5f,
            muzzle = muzzle.Transform,
            projectilePrefab = bullet,
            kickback = 0.5f,
            randomKick = 0.1f,
            effInfantry = Weapon.Effectiveness.Yes,
            effInfantryGroup = Weapon.Effectiveness.Yes,
            effectiveRange = 300f,
        };
        return gun;
    }

    /// <summary>A melee item no bot ever fights soldiers with.</summary>
    public static SceneObject Gear(string name)
    {
        var gear = new SceneObject(name);
        gear.AddComponent<MeshRenderer>();
        gear.AddComponent<AudioSource>();
        var weapon = gear.AddComponent<Weapon>();
        weapon.configuration = new Weapon.Configuration
        {
            ammo = -1,
            spareAmmo = -2,
            effInfantry = Weapon.Effectiveness.No,
            effInfantryGroup = Weapon.Effectiveness.No,
            effUnarmored = Weapon.Effectiveness.No,
        };
        return gear;
    }

    /// <summary>A bullet template flying at 300 m/s.</summary>
    public static SceneObject Bullet(float damage, float balanceDamage) => Templates.Build(() =>
    {
        var bullet = new SceneObject("Bullet");
        var projectile = bullet.AddComponent<Projectile>();
        // The speed is taken from BotFixture's constant, so code that reckons with that constant
        // agrees with the bullets fired.
        projectile.configuration = new Projectile.Configuration
        {
            speed = BotFixture.RIFLE_PROJECTILE_SPEED,
            damage = damage,
            balanceDamage = balanceDamage,
            impactForce = 5f,
        };
        return bullet;
    });
}
