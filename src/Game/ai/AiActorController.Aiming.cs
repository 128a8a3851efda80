using System.Collections;

namespace Game.AI;

public partial class AiActorController
{
    /// <summary>Within this distance of the aim point no friendly-fire ray is cast.</summary>
    public const float FRIENDLY_FIRE_FREE_DISTANCE = 5f;

    private const float FRIENDLY_RAY_MAX_LENGTH = 500f;

    /// <summary>Half-width of the corridor searched for friends: a body part's width plus the stray of a burst.</summary>
    public const float FRIENDLY_CORRIDOR_RADIUS = 0.35f;

    /// <summary>How far behind the muzzle the corridor starts.</summary>
    public const float FRIENDLY_CORRIDOR_BACKSET = 0.5f;

    /// <summary>What a shot can hurt of a soldier: the hitboxes of standing and of seated soldiers.</summary>
    public const int FRIENDLY_CORRIDOR_MASK = (1 << Hitbox.LAYER) | (1 << Hitbox.SEATED_LAYER);

    /// <summary>Only weapons cooling down for longer than this make a bot duck or lean back.</summary>
    private const float COVER_COOLDOWN_THRESHOLD = 0.3f;

    /// <summary>Shared by every bot's friendly-fire ray; the game runs on one thread.</summary>
    private static readonly RayHit[] FriendlyRayHits = new RayHit[64];

    /// <summary>The first loaded preferred weapon at once; otherwise the last suitable slot. Nothing suitable keeps the weapon in hand.</summary>
    public void SwitchToEffectiveWeapon(Actor t)
    {
        if (!Alive) return;
        var soldier = Soldier;
        var type = t.GetTargetType();
        float range = Vector3.Distance(Transform.Position, t.Transform.Position);
        int chosen = -1;
        for (int slot = 0; slot < soldier.weapons.Length; slot++)
        {
            var weapon = soldier.weapons[slot];
            if (!weapon.Exists() || !weapon.HasAnyAmmo() || !weapon.EffectiveAtRange(range)) continue;
            switch (weapon.EffectivenessAgainst(type))
            {
                case Weapon.Effectiveness.Yes:
                    chosen = slot;
                    break;
                case Weapon.Effectiveness.Preferred:
                    if (!weapon.IsEmpty())
                    {
                        soldier.SwitchWeapon(slot);
                        return;
                    }
                    chosen = slot;
                    break;
            }
        }
        if (chosen >= 0) soldier.SwitchWeapon(chosen);
    }

    /// <summary>The lowest slot whose weapon has any ammunition; nothing when none has.</summary>
    public void SwitchToPrimaryWeapon()
    {
        if (!Alive) return;
        var soldier = Soldier;
        for (int slot = 0; slot < soldier.weapons.Length; slot++)
        {
            var weapon = soldier.weapons[slot];
            if (!weapon.Exists() || !weapon.HasAnyAmmo()) continue;
            soldier.SwitchWeapon(slot);
            return;
        }
    }

    /// <summary>The acquisition error, shrinking as 1 − r² over its duration.</summary>
    public Vector3 GetTargetAcquireOffset()
    {
        float r = acquireTargetAction.Ratio();
        return acquireTargetOffset * (1f - r * r);
    }

    public Vector3 GetTargetAcquiredPosition() => target!.CenterPosition() + GetTargetAcquireOffset();

    /// <summary>Smooth wobble with each component in [−1, 1].</summary>
    public Vector3 SmoothNoise(float frequency)
    {
        float s = Clock.Time * frequency;
        float p = smoothNoisePhase;
        return new Vector3(MathF.Sin(p + 7.9f * s), MathF.Sin(8.3f * s + p), MathF.Sin(8.9f * s + p));
    }

    /// <summary>Where to aim ahead of the target: its velocity over a noisy flight time, lifted against gravity, plus a slow sway.</summary>
    public Vector3 WeaponLead()
    {
        if (!HasTarget() || !actor.Exists()) return Vector3.Zero;
        var p = PARAMETERS;
        var weapon = Soldier.activeWeapon;
        float speed = weapon.Exists() && weapon.projectileSpeed > 0f ? weapon.projectileSpeed : Weapon.DEFAULT_PROJECTILE_SPEED;
        var d = target!.Position() - Soldier.Position();
        float dist = d.Length();
        float t = dist / speed;
        var gravity = Physics.Gravity;
        var drop = gravity * (t * t / 2f);
        // A shot that must arc far above the line would divide by a vanishing cosine.
        float c = dist > Mathx.ZeroLength ? Math.Clamp(Vector3.Dot(Mathx.SafeNormalize(d - drop), Mathx.SafeNormalize(d)), 0.05f, 1f) : 1f;

        var a = SmoothNoise(0.2f);
        var b = SmoothNoise(0.2333f);
        var velocity = target.Velocity();
        var facing = FacingDirection();
        var lateral = velocity - Vector3.Dot(velocity, facing) * facing;
        var v = velocity + a * (lateral.Length() * 0.3f);
        float u = Rng.Range(-p.LEAD_NOISE_MAGNITUDE, p.LEAD_NOISE_MAGNITUDE);
        float leadTime = t / c * ((a.X + a.Z) * p.LEAD_SWAY_MAGNITUDE + 1f + u);
        return v * leadTime - gravity * (leadTime * leadTime / 2f) + b * p.SWAY_MAGNITUDE;
    }

    /// <summary>The facing plus a sway that grows with fatigue; not normalised.</summary>
    public override Vector3 FacingDirection()
    {
        var p = PARAMETERS;
        float t = Clock.Time + randomTimeOffset;
        var sway = new Vector3(MathF.Sin(3.1f * t), MathF.Cos(5.3f * t), MathF.Cos(3.7f * t));
        return Vector3.Transform(Vector3.UnitZ, facingDirection) + sway * (p.AIM_BASE_SWAY + p.AIM_MAX_SWAY * fatigue);
    }

    /// <summary>The weapon's kick tilts the view; the facing smoothing brings it back to the target.</summary>
    public override void ApplyRecoil(Vector3 impulse)
    {
        var kicked = FacingDirection() * 20f + impulse.Z * new Vector3(0f, -1f, 0f) + impulse.X * Vector3.UnitX;
        if (kicked != Vector3.Zero && IsFinite(kicked)) facingDirection = Mathx.LookRotation(kicked, Vector3.UnitY);
    }

    public bool IsReloading() => Alive && Soldier.activeWeapon.Exists() && Soldier.activeWeapon.reloading;

    public bool CoolingDown()
    {
        if (!Alive) return false;
        var weapon = Soldier.activeWeapon;
        return weapon.Exists() && weapon.configuration.cooldown > COVER_COOLDOWN_THRESHOLD && weapon.CoolingDown();
    }

    /// <summary>Per frame: turn the wanted facing towards the led aim point of the target.</summary>
    private void AimAtTarget()
    {
        if (!HasTarget()) return;
        var soldier = Soldier;
        Vector3 aim = soldier.activeWeapon.Exists()
            ? GetTargetAcquiredPosition() - soldier.activeWeapon.MuzzlePosition() + WeaponLead()
            : target!.CenterPosition() - soldier.CenterPosition();
        if (aim != Vector3.Zero && IsFinite(aim)) targetFacingDirection = Mathx.LookRotation(aim, Vector3.UnitY);
    }

    /// <summary>Per frame: smooth the facing towards the wanted one, then drain fatigue.</summary>
    private void FacingStep(float dt)
    {
        facingDirection = Mathx.Slerp(facingDirection, targetFacingDirection, AIM_SLERP_SPEED * dt);
        facingDirection = Mathx.RotateTowards(facingDirection, targetFacingDirection, AIM_CONSTANT_SPEED * dt);
        fatigue = Math.Clamp(fatigue - FATIGUE_DRAIN * dt, 0f, 1f);
    }

    private IEnumerator AiWeapon()
    {
        var tick = new WaitSeconds(AI_TICK_PERIOD);
        var fireTick = new WaitSeconds(AI_TICK_PERIOD);
        yield return FirstWait(0f, 3f);
        while (true)
        {
            fire = false;
            if (!Alive)
            {
                yield return tick;
                continue;
            }
            var soldier = Soldier;
            var weapon = soldier.activeWeapon;
            if (weapon.Exists() && !weapon.HasAnyAmmo())
            {
                if (!HasTarget()) SwitchToPrimaryWeapon();
                else if (HasEffectiveWeaponAgainst(target!)) SwitchToEffectiveWeapon(target!);
                else
                {
                    DropTarget();
                    SwitchToPrimaryWeapon();
                }
            }
            weapon = soldier.activeWeapon;

            if (soldier.IsDriver() && soldier.seat!.vehicle.Exists() && VehicleBotUse.KindOf(soldier.seat.vehicle) == VehicleBotUse.Kind.Car)
            {
                // The car's horn is the driver seat's weapon: it sounds while a friend blocks the way.
                fire = blockerAhead;
                yield return tick;
            }
            else if (!HasTarget() && ShouldHandOutAmmo())
            {
                HandOutAmmo();
                yield return tick;
            }
            else if (!HasTarget() && ShouldHandOutHealth())
            {
                HandOutHealth();
                yield return tick;
            }
            else if (!HasTarget() || !weapon.Exists())
            {
                yield return tick;
            }
            else if (weapon.IsEmpty())
            {
                SwitchToEffectiveWeapon(target!);
                yield return tick;
            }
            else
            {
                float dist = FireTest(weapon);
                float period = Mathx.Lerp(AI_WEAPON_FAST_TICK_PERIOD, AI_WEAPON_SLOW_TICK_PERIOD, dist / AI_WEAPON_SLOW_TICK_DISTANCE);
                fireTick.Seconds = period;
                yield return fireTick;
            }
        }
    }

    /// <summary>Holds the trigger when the aim point is lined up, the weapon may fire, the target is seen and no friend is in the way; returns the aim distance.</summary>
    private float FireTest(Weapon weapon)
    {
        var v = AimAlongLineOfFire(weapon, out var muzzle, out var f) + WeaponLead();
        float dist = v.Length();
        var r = Mathx.SafeNormalize(Vector3.Cross(f, Vector3.UnitY));
        var u = Vector3.Cross(f, r);
        float bound = weapon.configuration.aiAllowedAimSpread * PARAMETERS.AI_FIRE_RECTANGLE_BOUND;
        bool linedUp = Vector3.Dot(v, f) > 0f && MathF.Abs(Vector3.Dot(v, r)) < bound && MathF.Abs(Vector3.Dot(v, u)) < bound;

        if (linedUp && weapon.CanFire() && CanSeeActor(target!, false))
            fire = (dist <= FRIENDLY_FIRE_FREE_DISTANCE || !FriendInLineOfFire(muzzle, f, dist)) && !OwnVehicleInLineOfFire(weapon, muzzle, f, dist);
        return dist;
    }

    /// <summary>
    /// The trigger stays held between two fire decisions, up to half a second at range, while the
    /// recoil walks the aim and soldiers move; so each shot that is about to leave looks again.
    /// </summary>
    private bool FriendInLineOfNextShot()
    {
        if (!actor.Exists()) return false;
        var weapon = Soldier.activeWeapon;
        if (!weapon.Exists() || !weapon.CanFire()) return false;
        if (!HasTarget())
        {
            // The target went while the trigger is held: with no aim point the whole line ahead counts.
            LineOfFire(weapon, out var from, out var along);
            float ahead = FRIENDLY_RAY_MAX_LENGTH + FRIENDLY_FIRE_FREE_DISTANCE;
            return FriendInLineOfFire(from, along, ahead) || OwnVehicleInLineOfFire(weapon, from, along, ahead);
        }
        // The lead's noise would draw on the match's random numbers; the plain distance serves here.
        float dist = AimAlongLineOfFire(weapon, out var muzzle, out var f).Length();
        return (dist > FRIENDLY_FIRE_FREE_DISTANCE && FriendInLineOfFire(muzzle, f, dist)) || OwnVehicleInLineOfFire(weapon, muzzle, f, dist);
    }

    /// <summary>
    /// The vehicle the bot sits in stands on the line of fire, short of the aim point: a door
    /// gunner aiming across his helicopter's cabin at a target on its far side would put every
    /// round into his own hull. A round is cast on the frame after it leaves, one physics step
    /// on: the line is laid from where the muzzle will stand against the hull by then, the
    /// vehicle having moved on by its velocity. A horn fires nothing.
    /// </summary>
    private bool OwnVehicleInLineOfFire(Weapon weapon, Vector3 muzzle, Vector3 f, float dist)
    {
        var vehicle = Soldier.seat?.vehicle;
        if (!vehicle.Exists() || !weapon.configuration.projectilePrefab.Exists()) return false;
        var direction = Mathx.SafeNormalize(f);
        if (direction == Vector3.Zero) return false;
        var from = muzzle - vehicle.Velocity() * Clock.FixedDeltaTime;
        return Physics.Raycast(from, direction, out var hit, dist, 1 << Vehicle.LAYER, QueryTriggers.Ignore)
               && ReferenceEquals(hit.Collider.GetComponentInParent<Vehicle>(), vehicle);
    }

    /// <summary>From the muzzle to the aim point, without the lead; <paramref name="f"/> is where the shot goes: the mounted gun's barrel or the bot's facing.</summary>
    private Vector3 AimAlongLineOfFire(Weapon weapon, out Vector3 muzzle, out Vector3 f)
    {
        LineOfFire(weapon, out muzzle, out f);
        return GetTargetAcquiredPosition() - muzzle;
    }

    /// <summary>Where the next shot leaves and which way it goes: along the mounted gun's barrel or the bot's facing.</summary>
    private void LineOfFire(Weapon weapon, out Vector3 muzzle, out Vector3 f)
    {
        muzzle = weapon.MuzzlePosition();
        var seat = Soldier.seat;
        var mountedMuzzle = seat != null && seat.HasMountedWeapon() ? seat.weapon!.configuration.muzzle : null;
        f = mountedMuzzle.Exists() ? mountedMuzzle.Forward : FacingDirection();
    }

    /// <summary>
    /// A living friend's body part lies in the corridor the shots will take, short of the last 5 m.
    /// Shots stray from the facing by the spread and climb with the recoil of a held burst, so a
    /// friend just beside the line is hit as often as one on it; the corridor starts behind the
    /// muzzle so that a friend the barrel pokes into is seen as well.
    /// </summary>
    private bool FriendInLineOfFire(Vector3 muzzle, Vector3 f, float dist)
    {
        var direction = Mathx.SafeNormalize(f);
        if (direction == Vector3.Zero) return false;
        float length = Math.Clamp(dist - FRIENDLY_FIRE_FREE_DISTANCE, 0f, FRIENDLY_RAY_MAX_LENGTH) + FRIENDLY_CORRIDOR_BACKSET;
        var origin = muzzle - FRIENDLY_CORRIDOR_BACKSET * direction;
        int n = Physics.SphereCastAll(origin, FRIENDLY_CORRIDOR_RADIUS, direction, FriendlyRayHits, length, FRIENDLY_CORRIDOR_MASK);
        int team = Soldier.team;
        var seat = Soldier.seat;
        var ownVehicle = seat != null && seat.HasMountedWeapon() && ReferenceEquals(Soldier.activeWeapon, seat.weapon) ? seat.vehicle : null;
        for (int i = 0; i < n; i++)
        {
            var collider = FriendlyRayHits[i].Collider;
            var owner = collider.GetComponent<Hitbox>()?.parent;
            // The bot's own arms reach round the muzzle; they are not in the way.
            if (owner == null || ReferenceEquals(owner, actor) || owner.team != team) continue;
            if (owner is not Actor friend) return true;
            if (friend.dead) continue;
            // Seated friends count like any other, crew-mates too: a rider's rifle hits them. The
            // vehicle's own gun, mounted among its crew, spares those it does not point at: its
            // barrel passes a hand's breadth from them, well inside the corridor's width.
            if (ownVehicle != null && friend.seat != null && ReferenceEquals(friend.seat.vehicle, ownVehicle)
                && !collider.Raycast(new Ray(muzzle, direction), out _, length)) continue;
            return true;
        }
        return false;
    }
}
