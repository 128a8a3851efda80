namespace Game.Content;

/// <summary>
/// Registers the weapon, projectile and catalogue templates by resource path: every catalogue
/// entry's weapon at "Weapons/" + its name, and the scene's catalogue object at <see cref="MANAGER_PATH"/>.
/// </summary>
public static class WeaponContent
{
    public const string WEAPON_PATH_PREFIX = "Weapons/";
    public const string MANAGER_PATH = "Weapons/Weapon Manager";

    /// <summary>How far ahead a bomb on a stick goes off: beyond the reach of its own blast.</summary>
    public const float STICK_LENGTH = 2.4f;

    public static string PathOf(string entryName) => WEAPON_PATH_PREFIX + entryName;

    /// <summary>Registers every weapon template of this host; a second call keeps the first registration.</summary>
    public static void Install()
    {
        ProjectileTemplates.Register(Register);
        foreach (var row in WeaponCatalogue.Rows) Register(PathOf(row.Name), () => Build(row));
        Register(MANAGER_PATH, BuildManager);
    }

    private static void Register(string path, Func<SceneObject> build)
    {
        if (!Templates.IsRegistered(path)) Templates.Register(path, build);
    }

    /// <summary>The scene's catalogue with every entry, in catalogue order.</summary>
    private static SceneObject BuildManager()
    {
        var root = new SceneObject("Weapon Manager");
        var manager = root.AddComponent<WeaponManager>();
        if (Templates.IsRegistered(EffectsContent.PopupDamage)) manager.popupDamageGo = Resources.Load(EffectsContent.PopupDamage);
        foreach (var row in WeaponCatalogue.Rows) manager.weapons.Add(Entry(row));
        return root;
    }

    public static WeaponManager.WeaponEntry Entry(WeaponCatalogue.Row row) => new()
    {
        name = row.Name,
        image = WeaponTemplates.Picture(row.Name),
        prefab = Resources.Load(PathOf(row.Name)),
        slot = row.Slot,
        wpType = row.Type,
        ADTimes = row.ADTimes,
    };

    /// <summary>A weapon template of a catalogue row, tuned.</summary>
    public static SceneObject Build(WeaponCatalogue.Row row)
    {
        var name = row.Name;
        var root = row.Kind switch
        {
            WeaponCatalogue.Kind.Gun => WeaponTemplates.Gun<Weapon>(name, GunAnimation(row), 0.6f),
            WeaponCatalogue.Kind.Scoped => WeaponTemplates.Scoped<ScopedWeapon>(name, GunAnimation(row), 0.9f),
            WeaponCatalogue.Kind.ShellGun => WeaponTemplates.Gun<ShellLoadedWeapon>(name, WeaponAnimation.ShellGun(), 0.7f),
            WeaponCatalogue.Kind.Melee => WeaponTemplates.Melee<MeleeWeapon>(name, WeaponAnimation.Melee(sword: false), 0.3f),
            WeaponCatalogue.Kind.Wrench => WeaponTemplates.Wrench<Wrench>(name, WeaponAnimation.Melee(sword: false)),
            WeaponCatalogue.Kind.SuperWrench => WeaponTemplates.Wrench<SuperWrench>(name, WeaponAnimation.Melee(sword: false)),
            WeaponCatalogue.Kind.Sword => WeaponTemplates.Sword(name, WeaponAnimation.Melee(sword: true)),
            WeaponCatalogue.Kind.Throwable => WeaponTemplates.Thrown<ThrowableWeapon>(name, WeaponAnimation.Throwable()),
            WeaponCatalogue.Kind.Bomb => WeaponTemplates.Thrown<BombMeleeWeapon>(name, WeaponAnimation.Bomb(), STICK_LENGTH),
            WeaponCatalogue.Kind.Launcher => WeaponTemplates.Gun<Weapon>(name, GunAnimation(row), 1.1f, withCasing: false),
            WeaponCatalogue.Kind.Javelin => WeaponTemplates.Javelin(name, GunAnimation(row)),
            WeaponCatalogue.Kind.Binoculars => WeaponTemplates.Binoculars(name, GunAnimation(row)),
            WeaponCatalogue.Kind.BodyArmour => WeaponTemplates.Toggled<ToggleableItem>(name),
            WeaponCatalogue.Kind.NightVision => WeaponTemplates.Toggled<NightVision>(name),
            _ => throw new ArgumentOutOfRangeException(nameof(row), row.Kind, "Unknown weapon kind."),
        };
        var weapon = root.GetComponent<Weapon>()!;
        // A bot's muzzle moves onto its third-person model, so the model of a stick is held by its tip.
        if (row.Kind == WeaponCatalogue.Kind.Bomb) weapon.thirdPersonOffset = new Vector3(0f, 0.05f, STICK_LENGTH);
        row.Tune(weapon.configuration);
        if (row.Projectile != null) weapon.configuration.projectilePrefab = Resources.Load(row.Projectile);
        row.TuneWeapon?.Invoke(weapon);
        return root;
    }

    private static AnimatorController GunAnimation(WeaponCatalogue.Row row)
    {
        var probe = new Weapon.Configuration();
        row.Tune(probe);
        return WeaponAnimation.Gun(probe.reloadTime);
    }
}
