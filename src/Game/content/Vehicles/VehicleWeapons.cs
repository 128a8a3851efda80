namespace Game.Content;

/// <summary>The weapons fixed on vehicle seats, and the tank's shell.</summary>
public static class VehicleWeapons
{
    public const string TANK_SHELL = "Vehicles/Tank Shell";
    public const string MUZZLE_NAME = "Muzzle";

    public static void RegisterShell(Action<string, Func<SceneObject>> register) => register(TANK_SHELL, TankShell);

    /// <summary>A high-explosive shell: heavy damage to the vehicle it strikes, a wide blast around.</summary>
    private static SceneObject TankShell()
    {
        var root = new SceneObject("Tank Shell");
        var shell = root.AddComponent<ExplodingProjectile>();
        // Tanks fire often and the shell is gone in its first frame.
        shell.pooled = true;
        var c = shell.configuration;
        c.damage = 450f;
        c.balanceDamage = 300f;
        c.speed = 250f;
        c.impactForce = 3000f;
        c.piercing = true;
        c.impactDecalSize = 2f;
        var blast = shell.explosionConfiguration;
        blast.damage = 220f;
        blast.damageRange = 7f;
        blast.balanceRange = 10f;
        var body = VehicleParts.Child(root, "Body", Vector3.Zero);
        shell.renderers.Add(body.AddComponent<MeshRenderer>());
        shell.trailParticles = VehicleParts.Effect(VehicleParts.Child(root, "Trail", Vector3.Zero), loop: true, new Color(0.8f, 0.8f, 0.8f, 0.5f), 30f);
        shell.impactParticles = VehicleParts.Effect(VehicleParts.Child(root, "Impact", Vector3.Zero), loop: false, new Color(1f, 0.6f, 0.2f, 1f), 0f);
        var bang = root.AddComponent<AudioSource>();
        bang.SpatialBlend = 1f;
        bang.PlayOnAwake = false;
        return root;
    }

    /// <summary>The common parts of a mounted weapon on an object: its sound, flash and effectiveness.</summary>
    private static void Arm(MountedWeapon weapon, Transform muzzle, string sound, Action<Weapon.Configuration> tune)
    {
        var c = weapon.configuration;
        c.muzzle = muzzle;
        c.muzzleFlash = VehicleParts.Effect(VehicleParts.Child(muzzle.Owner, "Muzzle Flash", Vector3.Zero), loop: false, new Color(1f, 0.8f, 0.4f, 1f), 0f);
        c.unholsterTime = 0.5f;
        tune(c);
        var audio = weapon.Owner.AddComponent<AudioSource>();
        audio.Clip = VehicleParts.Clip(sound, 0.4f);
        audio.PlayOnAwake = false;
        audio.SpatialBlend = 1f;
    }

    private static Transform Muzzle(SceneObject parent, Vector3 localPosition, Vector3 localEuler)
    {
        var muzzle = VehicleParts.Child(parent, MUZZLE_NAME, localPosition);
        muzzle.Transform.LocalEulerAngles = localEuler;
        return muzzle.Transform;
    }

    /// <summary>
    /// The tank's main gun on the tower object: the cannon on its hinge in front, the muzzle at
    /// its end. Reloads by itself; an endless stock of shells.
    /// </summary>
    public static TankTurret TankCannon(SceneObject tower, Transform cannon, float cannonLength)
    {
        var turret = tower.AddComponent<TankTurret>();
        var muzzle = Muzzle(cannon.Owner, new Vector3(0f, 0f, cannonLength), Vector3.Zero);
        Arm(turret, muzzle, "Tank Cannon", c =>
        {
            c.auto = false;
            c.ammo = 1;
            c.spareAmmo = -2;
            c.reloadTime = 3.5f;
            c.cooldown = 1f;
            c.forceAutoReload = true;
            c.kickback = 300f;
            c.randomKick = 20f;
            c.spread = 0.004f;
            c.effInfantry = Weapon.Effectiveness.Yes;
            c.effInfantryGroup = Weapon.Effectiveness.Preferred;
            c.effUnarmored = Weapon.Effectiveness.Preferred;
            c.effArmored = Weapon.Effectiveness.Preferred;
            c.effAir = Weapon.Effectiveness.No;
            c.effectiveRange = 350f;
            c.projectilePrefab = Resources.Load(TANK_SHELL);
        });
        return turret;
    }

    /// <summary>
    /// A two-part machine gun: the object turns about its own z axis, which points up; its first
    /// child raises the barrel; the muzzle in front of that looks along the vehicle's forward.
    /// </summary>
    public static MountedTurret MachineGunTurret(SceneObject parent, string name, Vector3 localPosition)
    {
        var o = VehicleParts.Child(parent, name, localPosition);
        // Turned so that its local z is up: its Euler z is the heading.
        o.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        var cradle = VehicleParts.Child(o, name + " Cradle", Vector3.Zero);
        // The cradle's forward is the object's up; the muzzle looks back along the vehicle's forward.
        var muzzle = Muzzle(cradle, new Vector3(0f, -1.1f, 0f), new Vector3(90f, 0f, 0f));
        VehicleParts.Body(cradle, name + " Barrel", new Vector3(0f, -0.5f, 0f), "Gun Metal");
        var turret = o.AddComponent<MountedTurret>();
        turret.towerTransform = o.Transform;
        turret.turretTransform = cradle.Transform;
        Arm(turret, muzzle, name, c => MachineGun(c, 150));
        return turret;
    }

    /// <summary>The helicopter's nose gun: two fixed barrels that fire in turn.</summary>
    public static AlternatingMountedWeapon HelicopterGun(SceneObject parent, Vector3 localPosition)
    {
        var o = VehicleParts.Child(parent, "Nose Gun", localPosition);
        var gun = o.AddComponent<AlternatingMountedWeapon>();
        gun.muzzles = new[]
        {
            Muzzle(o, new Vector3(-0.35f, 0f, 0.8f), Vector3.Zero),
            Muzzle(o, new Vector3(0.35f, 0f, 0.8f), Vector3.Zero),
        };
        gun.muzzles[1].Owner.Name = MUZZLE_NAME + " 2";
        Arm(gun, gun.muzzles[0], "Helicopter Gun", c =>
        {
            MachineGun(c, 200);
            c.cooldown = 0.08f;
            c.effUnarmored = Weapon.Effectiveness.Preferred;
            c.effAir = Weapon.Effectiveness.Yes;
            c.effectiveRange = 200f;
        });
        return gun;
    }

    /// <summary>A belt-fed gun: an endless stock, so its gunner never runs short of his own ammunition.</summary>
    private static void MachineGun(Weapon.Configuration c, int magazine)
    {
        c.auto = true;
        c.ammo = magazine;
        c.spareAmmo = -2;
        c.reloadTime = 4f;
        c.cooldown = 0.1f;
        c.forceAutoReload = true;
        c.kickback = 0.5f;
        c.randomKick = 0.1f;
        c.spread = 0.015f;
        c.effInfantry = Weapon.Effectiveness.Preferred;
        c.effInfantryGroup = Weapon.Effectiveness.Preferred;
        c.effUnarmored = Weapon.Effectiveness.Yes;
        c.effArmored = Weapon.Effectiveness.No;
        c.effAir = Weapon.Effectiveness.Yes;
        c.effectiveRange = 150f;
        c.projectilePrefab = Resources.Load(ProjectileTemplates.HEAVY_BULLET);
    }

    /// <summary>The driver's horn.</summary>
    public static CarHorn Horn(SceneObject parent, Vector3 localPosition)
    {
        var o = VehicleParts.Child(parent, "Horn", localPosition);
        var horn = o.AddComponent<CarHorn>();
        horn.configuration.ammo = -1;
        horn.configuration.spareAmmo = -1;
        horn.configuration.cooldown = 0.6f;
        horn.configuration.unholsterTime = 0.2f;
        horn.configuration.loud = true;
        var audio = o.AddComponent<AudioSource>();
        audio.Clip = VehicleParts.Clip("Horn", 0.6f);
        audio.PlayOnAwake = false;
        audio.SpatialBlend = 1f;
        return horn;
    }
}
