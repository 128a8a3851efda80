namespace Game.Tests.Battle;

/// <summary>
/// A soldier's driver whose every answer a test sets, and which records every notification the
/// soldier sends it (and the reload, crouch and swim questions) in order.
/// </summary>
public sealed class ScriptedController : ActorController
{
    public Vector3 facing = Vector3.UnitZ;
    public bool useMuzzleDirection;
    public Vector3 velocity;
    public bool onGround = true;
    public bool fire;
    public bool projectToGround = true;
    public Vector3 swimInput;
    public Vector2 boatInput;
    public Vector2 carInput;
    public bool holdVehicleStill;
    public Vector4 helicopterInput;
    public float lean;
    public bool crouch;
    public bool aiming;
    public bool reload;
    public bool sprinting;
    public SpawnPoint? spawnPoint;
    public SceneObject? weaponParent;
    public WeaponManager.LoadoutSet? loadout;
    public bool groupedUp;

    /// <summary>The answer to EndCrouch: false keeps the soldier crouched (a low ceiling).</summary>
    public bool mayStandUp = true;

    public bool jumping;

    /// <summary>Whether input is on, as the notifications leave it.</summary>
    [NonSerialized] public bool inputEnabled;

    /// <summary>The notifications in the order they arrived.</summary>
    [NonSerialized] public List<string> calls = new();

    /// <summary>Called with each notification as it arrives, to look at the soldier at that moment.</summary>
    [NonSerialized] public System.Action<string>? observer;

    /// <summary>Damage reports received: (damage, balance damage, point, direction, force).</summary>
    [NonSerialized] public List<(float Damage, float Balance, Vector3 Point, Vector3 Direction, Vector3 Force)> damage = new();

    public int Count(string call) => calls.Count(c => c == call);

    private void Note(string call)
    {
        calls.Add(call);
        observer?.Invoke(call);
    }

    public override Vector3 FacingDirection() => facing;

    public override bool UseMuzzleDirection() => useMuzzleDirection;

    public override Vector3 Velocity() => velocity;

    public override bool OnGround() => onGround;

    public override bool Fire() => fire;

    public override bool ProjectToGround() => projectToGround;

    public override Vector3 SwimInput() => swimInput;

    public override Vector2 BoatInput() => boatInput;

    public override Vector2 CarInput() => carInput;

    public override bool HoldsVehicleStill() => holdVehicleStill;

    public override Vector4 HelicopterInput() => helicopterInput;

    public override float Lean() => lean;

    public override bool Crouch() => crouch;

    public override bool Aiming() => aiming;

    public override bool Reload() => reload;

    public override bool IsSprinting() => sprinting;

    public override SpawnPoint? SelectedSpawnPoint() => spawnPoint;

    public override SceneObject? WeaponParent() => weaponParent;

    public override WeaponManager.LoadoutSet? GetLoadout(ActorManager.GameType gameType) => loadout;

    public override bool IsGroupedUp() => groupedUp;

    public override void SwitchedToWeapon(Weapon? weapon) => Note(nameof(SwitchedToWeapon));

    public override void ReceivedDamage(float damage, float balanceDamage, Vector3 point, Vector3 direction, Vector3 force)
    {
        this.damage.Add((damage, balanceDamage, point, direction, force));
        Note(nameof(ReceivedDamage));
    }

    public override void DisableInput()
    {
        inputEnabled = false;
        Note(nameof(DisableInput));
    }

    public override void EnableInput()
    {
        inputEnabled = true;
        Note(nameof(EnableInput));
    }

    public override void StartSeated(Seat seat) => Note(nameof(StartSeated));

    public override void EndSeated(Vector3 exitPosition, Quaternion flatFacing) => Note(nameof(EndSeated));

    public override void StartRagdoll() => Note(nameof(StartRagdoll));

    public override void GettingUp() => Note(nameof(GettingUp));

    public override void EndRagdoll() => Note(nameof(EndRagdoll));

    public override void Die() => Note(nameof(Die));

    public override void SpawnAt(Vector3 position) => Note(nameof(SpawnAt));

    public override void ApplyRecoil(Vector3 impulse) => Note(nameof(ApplyRecoil));

    public override void StartCrouch() => Note(nameof(StartCrouch));

    public override bool EndCrouch()
    {
        Note(nameof(EndCrouch));
        return mayStandUp;
    }

    public override bool IsJumping() => jumping;
}
