namespace Game.Battle;

/// <summary>
/// The driver of one soldier. The soldier decides nothing by itself: it asks its controller where
/// to look, how fast to go and what to do with its weapon, and tells it every event of its life.
/// The local player, the bots and the remote players each implement it.
/// </summary>
public abstract class ActorController : Behaviour
{
    /// <summary>The driven soldier; set on the template.</summary>
    public Actor? actor;

    /// <summary>Set by the remote driver between StartRagdoll and EndRagdoll; read by the status sync.</summary>
    public bool IsRagdoll;

    /// <summary>The soldier's online sync component; none offline and for bots.</summary>
    public SyncablePlayer? sync;

    /// <summary>Blocks leaving a seat right after entering one (the local player's driver starts it).</summary>
    [NonSerialized] public Action cannotLeaveAction = new(1f);

    /// <summary>World direction the soldier looks and shoots; need not be unit length, must not be zero.</summary>
    public abstract Vector3 FacingDirection();

    public abstract bool UseMuzzleDirection();

    /// <summary>World velocity in metres per second; the vertical part advances the position only.</summary>
    public abstract Vector3 Velocity();

    /// <summary>Movement runs only while this is true.</summary>
    public abstract bool OnGround();

    public abstract bool Fire();

    /// <summary>True when the soldier's own movement keeps it on the ground with a downward probe.</summary>
    public abstract bool ProjectToGround();

    public abstract Vector3 SwimInput();

    public abstract Vector2 BoatInput();

    public abstract Vector2 CarInput();

    /// <summary>
    /// The driver of a car or tank wants it held where it stands: it holds its parking brakes, as
    /// with nobody inside, and its driving input is not read. No stick input holds a car below the
    /// speed at which it brakes, nor a tank with its idle brake, on a slope.
    /// </summary>
    public virtual bool HoldsVehicleStill() => false;

    public abstract Vector4 HelicopterInput();

    public abstract float Lean();

    public abstract bool Crouch();

    public abstract bool Aiming();

    public abstract bool Reload();

    public abstract bool IsSprinting();

    /// <summary>Where to respawn in this wave; none keeps the soldier dead for the wave.</summary>
    public abstract SpawnPoint? SelectedSpawnPoint();

    /// <summary>The object every spawned weapon hangs from.</summary>
    public abstract SceneObject? WeaponParent();

    public abstract WeaponManager.LoadoutSet? GetLoadout(ActorManager.GameType gameType);

    public abstract bool IsGroupedUp();

    public abstract void SwitchedToWeapon(Weapon? weapon);

    /// <summary>Every accepted hit, before health changes.</summary>
    public abstract void ReceivedDamage(float damage, float balanceDamage, Vector3 point, Vector3 direction, Vector3 force);

    public abstract void DisableInput();

    /// <summary>May arrive many times in a row (every frame of the second half of a get-up).</summary>
    public abstract void EnableInput();

    public abstract void StartSeated(Seat seat);

    public abstract void EndSeated(Vector3 exitPosition, Quaternion flatFacing);

    public abstract void StartRagdoll();

    public abstract void GettingUp();

    public abstract void EndRagdoll();

    public abstract void Die();

    public abstract void SpawnAt(Vector3 position);

    public abstract void ApplyRecoil(Vector3 impulse);

    public abstract void StartCrouch();

    /// <summary>Asked every full update while crouched and no longer wanting to be; false keeps the soldier crouched.</summary>
    public abstract bool EndCrouch();

    public virtual bool IsJumping() => false;
}
