namespace Game.Battle;

public partial class Vehicle
{
    /// <summary>A single hit above this causes the heavy-damage jolt.</summary>
    public const float HEAVY_DAMAGE_THRESHOLD = 900f;

    /// <summary>Delay from death to the explosion.</summary>
    public const float EXPLODE_TIME = 0.3f;

    /// <summary>Delay from death to the removal of the wreck.</summary>
    public const float CLEANUP_TIME = 5f;

    /// <summary>Repairs needed to put out a fire.</summary>
    public const int REPAIRS_TO_STOP_BURNING = 3;

    /// <summary>What occupants of an enclosed seat lose when the vehicle dies; every occupant loses as much balance.</summary>
    public const float DEATH_OCCUPANT_DAMAGE = 200f;

    public const float DEATH_OCCUPANT_PUSH = 10f;

    public const float HEAVY_DAMAGE_SHAKE = 20f;
    public const int HEAVY_DAMAGE_SHAKE_ITERATIONS = 3;

    /// <summary>Where over the vehicle the floating damage number appears.</summary>
    public static readonly Vector3 POPUP_DAMAGE_OFFSET = new(0f, 4f, 0f);

    public float maxHealth = 1000f;

    /// <summary>
    /// Seconds the vehicle keeps burning before it dies; counts down while burning, never refilled.
    /// Every vehicle template sets its own; one that sets none dies at the first step after it caught fire.
    /// </summary>
    public float burnTime;

    /// <summary>A burning vehicle that crashes dies at once.</summary>
    public bool crashSkipsBurn;

    [NonSerialized] public float health;
    [NonSerialized] public bool dead;
    [NonSerialized] public bool burning;

    /// <summary>Repairs still needed to put the fire out.</summary>
    [NonSerialized] public int stopBurningRepairs;

    /// <summary>Smoke, playing while health is below half.</summary>
    public ParticleSystem? damageParticles;

    /// <summary>Fire while burning.</summary>
    public ParticleSystem? burnParticles;

    /// <summary>The explosion.</summary>
    public ParticleSystem? deathParticles;

    /// <summary>Alarm a person inside hears while the vehicle burns.</summary>
    public AudioSource? fireAlarm;

    public AudioSource? explosionSound;

    /// <summary>Played on heavy damage while a person sits inside.</summary>
    public AudioSource? heavyDamageAudio;

    public float GetHealthRatio() => maxHealth > 0f ? health / maxHealth : 0f;

    /// <summary>
    /// The blow that took a vehicle's last health, as it is dealt offline, with its firer if any.
    /// For whoever watches a match from outside (the skirmish's vehicle figures); the game itself
    /// never listens.
    /// </summary>
    public static event System.Action<Vehicle, VehicleBlow, Actor?>? HealthLost;

    /// <summary>A hit. Online only the floating number shows: the server sets the health.</summary>
    public void Damage(float amount, Actor? firer) => Damage(amount, firer, VehicleBlow.Weapon);

    internal void Damage(float amount, Actor? firer, VehicleBlow blow)
    {
        if (!float.IsFinite(amount))
        {
            Log.Warning($"Vehicle {Owner.Name}: ignored a hit of {amount}.");
            return;
        }
        if (!firer.Exists()) firer = null;
        if (amount > 0f && firer != null && !firer.aiControlled) ShowPopupDamage(amount);
        if (BattleServer.isnetwork) return;

        health = Math.Clamp(health - amount, 0f, maxHealth);
        if (amount > HEAVY_DAMAGE_THRESHOLD) HeavyDamage();
        if (health <= 0f && !dead && !burning)
        {
            HealthLost?.Invoke(this, blow, firer);
            StartBurning();
            var driver = Driver();
            if (firer != null && driver != null) ReportKill(driver, firer);
        }
        if (health < maxHealth * 0.5f && damageParticles.Exists()) damageParticles.Play(true);
    }

    /// <summary>
    /// The vehicle entered a kill zone: it loses all its health, so it burns and dies as any
    /// vehicle at 0 does, its spawner replaces it, and its wreck is removed. Online the machine
    /// that drives it reports the loss, as it reports crashes.
    /// </summary>
    public void KillZoneHit()
    {
        if (dead || !(health > 0f)) return;
        if (BattleServer.isnetwork)
        {
            if (sync.Exists() && sync.HasLocalControl) sync.SendTakeDamage((int)MathF.Ceiling(health));
            return;
        }
        Damage(health, null, VehicleBlow.KillZone);
    }

    /// <summary>
    /// The battle server's vehicle health; a value outside the health range is clamped into it.
    /// Online the jolt follows the reported health itself, not the size of the hit.
    /// </summary>
    public void DamageNet(int new_health)
    {
        if (!BattleServer.isnetwork) return;
        health = Math.Clamp(new_health, 0f, maxHealth);
        if (new_health > HEAVY_DAMAGE_THRESHOLD) HeavyDamage();
        if (health <= 0f && !dead && !burning) StartBurning();
        if (health < maxHealth * 0.5f && damageParticles.Exists()) damageParticles.Play(true);
        if (health <= 0f && rigidbody != null)
        {
            // A wreck driven from another machine falls on its own.
            rigidbody.UseGravity = true;
            rigidbody.IsKinematic = false;
        }
    }

    private void ShowPopupDamage(float amount)
    {
        var template = WeaponManager.instance.Exists() ? WeaponManager.instance.popupDamageGo : null;
        if (!template.Exists()) return;
        var popup = World.Instantiate(template, Transform.Position + POPUP_DAMAGE_OFFSET, Quaternion.Identity);
        var number = popup.GetComponent<PopupDamage>();
        if (number != null) number.Value = (int)amount;
    }

    private static void ReportKill(Actor driver, Actor firer)
    {
        if (firer.HasControl) OverlayUi.ShowOverlayText(Actor.KILLED_BY_YOU_TEXT + driver.id, Color.White, Actor.KILL_TEXT_DURATION);
        if (driver.HasControl) OverlayUi.ShowOverlayText(firer.id + Actor.KILLED_YOU_TEXT, Color.White, Actor.KILL_TEXT_DURATION);
        OverlayUi.CreateKillText(driver, firer, false, KillType.killType.normal);
    }

    /// <summary>The jolt of a heavy hit, felt only by a person inside.</summary>
    public virtual void HeavyDamage()
    {
        if (!heavyDamageAudio.Exists() || !claimedByPlayer) return;
        heavyDamageAudio.Play();
        var player = FpsActorController.instance;
        if (!player.Exists()) return;
        player.Deafen();
        var view = player.fpParent.Exists() ? player.fpParent : PlayerFpParent.instance;
        if (view.Exists()) view.ApplyScreenshake(HEAVY_DAMAGE_SHAKE, HEAVY_DAMAGE_SHAKE_ITERATIONS);
    }

    /// <summary>The repair tool: heals, and every third repair after the fire started puts it out. True when health was missing.</summary>
    public bool Repair(float amount)
    {
        if (dead) return false;
        if (burning)
        {
            if (stopBurningRepairs <= 1) StopBurning();
            stopBurningRepairs--;
        }
        bool wasDamaged = health < maxHealth;
        if (float.IsFinite(amount)) health = MathF.Min(health + amount, maxHealth);
        if (health >= maxHealth * 0.5f && damageParticles.Exists()) damageParticles.Stop(true);
        return wasDamaged;
    }

    public virtual void StartBurning()
    {
        burning = true;
        stopBurningRepairs = REPAIRS_TO_STOP_BURNING;
        if (burnParticles.Exists()) burnParticles.Play(true);
        if (fireAlarm.Exists() && claimedByPlayer) fireAlarm.Play();
    }

    public void StopBurning()
    {
        burning = false;
        if (burnParticles.Exists()) burnParticles.Stop(true);
        if (fireAlarm.Exists()) fireAlarm.Stop();
    }

    /// <summary>
    /// The end: occupants are thrown out and hurt, seats and the component switch off, and the
    /// wreck explodes after 0.3 s and is removed after 5 s. Dying twice does nothing.
    /// </summary>
    public virtual void Die()
    {
        if (dead) return;
        dead = true;
        if (fireAlarm.Exists()) fireAlarm.Stop();

        if (!BattleServer.isnetwork)
        {
            if (spawner.Exists()) spawner.VehicleDied(this);
            ActorManager.DropVehicle(this);
        }

        var position = Transform.Position;
        foreach (var seat in seats)
        {
            if (!seat.Exists()) continue;
            var occupant = seat.occupant;
            if (occupant.Exists())
            {
                bool enclosed = seat.enclosed;
                occupant.LeaveSeat(false);
                occupant.Damage(enclosed ? DEATH_OCCUPANT_DAMAGE : 0f, DEATH_OCCUPANT_DAMAGE, true, position, Vector3.UnitZ,
                    Vector3.UnitY * DEATH_OCCUPANT_PUSH, null, 0);
            }
            seat.Owner.SetActive(false);
        }

        rigidbody?.WakeUp();
        Enabled = false;
        CallLater(nameof(Cleanup), CLEANUP_TIME);
        CallLater(nameof(Explode), EXPLODE_TIME);
    }

    public virtual void Explode()
    {
        if (deathParticles.Exists()) deathParticles.Play(true);
        if (audio != null)
        {
            audio.Stop();
            audio.Pitch = 1f;
            audio.Volume = 1f;
        }
        if (explosionSound.Exists()) explosionSound.Play();
    }

    /// <summary>Removes the wreck.</summary>
    public void Cleanup() => World.Destroy(Owner);
}
