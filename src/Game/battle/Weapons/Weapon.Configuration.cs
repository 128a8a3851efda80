namespace Game.Battle;

public partial class Weapon
{
    /// <summary>A weapon's tuning, set on its template.</summary>
    [Serializable]
    public class Configuration
    {
        /// <summary>Automatic fire: holding fire keeps shooting and the shot sound loops.</summary>
        public bool auto;

        /// <summary>Magazine size; -1 is an infinite magazine.</summary>
        public int ammo = 10;

        /// <summary>Spare cartridges given on equip and the resupply cap; -1 takes no resupply, -2 is infinite.</summary>
        public int spareAmmo = 50;

        /// <summary>Spare cartridges added per resupply.</summary>
        public int resupplyNumber = 10;

        public float reloadTime = 2f;

        /// <summary>Minimum seconds between shots.</summary>
        public float cooldown = 0.2f;

        /// <summary>Seconds from drawing until the weapon can fire.</summary>
        public float unholsterTime = 1.2f;

        /// <summary>View angle while aiming.</summary>
        public float aimFov = 50f;

        /// <summary>Reload by itself when the magazine runs dry, whatever the player's option says.</summary>
        public bool forceAutoReload;

        /// <summary>Each shot marks the shooter for others.</summary>
        public bool loud = true;

        /// <summary>Keep the world sound mix for the local player's own weapon.</summary>
        public bool forceWorldAudioOutput;

        /// <summary>Where projectiles start; its forward axis is the muzzle direction.</summary>
        public Transform? muzzle;

        public ParticleSystem? muzzleFlash;

        /// <summary>Ejected casing, shown for soldiers that are not AI-controlled.</summary>
        public ParticleSystem? casing;

        /// <summary>Pellets per shot.</summary>
        public int projectilesPerShot = 1;

        public SceneObject? projectilePrefab;

        /// <summary>Backward recoil per shot.</summary>
        public float kickback = 2f;

        public float randomKick = 0.2f;

        /// <summary>Size of the random aim deviation of each projectile.</summary>
        public float spread;

        public float snapMagnitude = 0.3f;
        public float snapDuration = 0.4f;
        public float snapFrequency = 4f;

        public bool aiIgnoreFriendlies;

        /// <summary>Aim error a bot accepts before firing; every weapon resets it to 1 when it starts.</summary>
        public float aiAllowedAimSpread = 1f;

        public Effectiveness effInfantry = Effectiveness.Yes;
        public Effectiveness effInfantryGroup = Effectiveness.No;
        public Effectiveness effUnarmored = Effectiveness.Yes;
        public Effectiveness effArmored = Effectiveness.No;
        public Effectiveness effAir = Effectiveness.No;

        /// <summary>Below this range the weapon counts as effective.</summary>
        public float effectiveRange = 100f;

        /// <summary>The player's fire control shoots when the touch is released.</summary>
        public bool ConfigFireOnTouchUp;

        /// <summary>The weapon offers the player's automatic fire.</summary>
        public bool autoFireSuport;

        public float autoFireInterval = 1f;
    }
}
