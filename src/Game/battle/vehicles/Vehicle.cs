namespace Game.Battle;

/// <summary>
/// The common base of every drivable machine: its seats, who sits inside and which team owns it,
/// its health with smoke, fire and repairs, and the motion others read. The kinds add their own
/// driving.
/// </summary>
public partial class Vehicle : Behaviour
{
    /// <summary>The vehicles' physics layer.</summary>
    public const int LAYER = 12;

    /// <summary>Repairs needed to put out a fire.</summary>
    public const int REPAIRS_TO_STOP_BURNING = 3;

    /// <summary>Where over the vehicle the floating damage number appears.</summary>
    public static readonly Vector3 POPUP_DAMAGE_OFFSET = new(0f, 4f, 0f);

    /// <summary>What a soldier seated in it counts as when bots choose a weapon.</summary>
    public Actor.TargetType targetType = Actor.TargetType.Unarmored;

    /// <summary>The seats; seat 0 is the driver's.</summary>
    public Seat[] seats = Array.Empty<Seat>();

    /// <summary>A person's team while one sits inside; -1 when empty.</summary>
    [NonSerialized] public int ownerTeam = -1;

    /// <summary>A person sits inside.</summary>
    [NonSerialized] public bool claimedByPlayer;

    public float maxHealth = 1000f;
    [NonSerialized] public float health;
    [NonSerialized] public bool dead;
    [NonSerialized] public RigidBody? rigidbody;

    /// <summary>Smoke, playing while health is below half.</summary>
    public ParticleSystem? damageParticles;

    /// <summary>Fire while burning.</summary>
    public ParticleSystem? burnParticles;

    /// <summary>Alarm a person inside hears while the vehicle burns.</summary>
    public AudioSource? fireAlarm;

    [NonSerialized] public bool burning;

    /// <summary>Repairs still needed to put the fire out.</summary>
    [NonSerialized] public int stopBurningRepairs;

    protected override void OnWake()
    {
        rigidbody = GetComponent<RigidBody>();
        if (!BattleServer.isnetwork) ActorManager.RegisterVehicle(this);
        health = maxHealth;
        for (int i = 0; i < seats.Length; i++)
        {
            if (seats[i].Exists()) seats[i].seatid = i;
        }
    }

    public Vector3 Velocity() => rigidbody != null ? rigidbody.Velocity : Vector3.Zero;

    public bool HasDriver() => seats.Length > 0 && seats[0].Exists() && seats[0].IsOccupied();

    public Actor? Driver() => HasDriver() ? seats[0].occupant : null;

    public float GetHealthRatio() => health / maxHealth;

    /// <summary>A hit. Online only the floating number shows: the server sets the health.</summary>
    public void Damage(float amount, Actor? firer)
    {
        if (amount > 0f && firer != null && !firer.aiControlled) ShowPopupDamage(amount);
        if (BattleServer.isnetwork) return;

        health = Math.Clamp(health - amount, 0f, maxHealth);
        if (health <= 0f && !dead && !burning)
        {
            StartBurning();
            if (firer != null && HasDriver()) ReportKill(Driver()!, firer);
        }
        if (health < maxHealth * 0.5f && damageParticles.Exists()) damageParticles.Play(true);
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
        health = MathF.Min(health + amount, maxHealth);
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

    /// <summary>A soldier sat down in one of the seats.</summary>
    public void OccupantEntered(Seat seat)
    {
        var occupant = seat.occupant;
        if (occupant == null || occupant.aiControlled) return;
        claimedByPlayer = true;
        ownerTeam = occupant.team;
        if (burning && fireAlarm.Exists()) fireAlarm.Play();
    }

    /// <summary>A soldier got out of one of the seats.</summary>
    public void OccupantLeft(Seat seat, Actor? leaver)
    {
        if (leaver != null && !leaver.aiControlled)
        {
            claimedByPlayer = false;
            if (fireAlarm.Exists()) fireAlarm.Stop();
        }
        if (IsEmpty()) ownerTeam = -1;
    }

    public bool IsEmpty()
    {
        foreach (var seat in seats)
        {
            if (seat.Exists() && seat.IsOccupied()) return false;
        }
        return true;
    }
}
