namespace Game.Battle;

/// <summary>
/// A tank's main gun. It turns the tower through the tower joint's target rotation (its Euler z
/// is the heading) and raises the cannon through the cannon hinge's spring target, each by at
/// most 5 a frame; every shot kicks the tower's body back. Online the gunner's machine reports
/// its shots and the tank's status carries its aim; other machines replay both.
/// </summary>
public class TankTurret : MountedWeapon
{
    /// <summary>Largest change of heading (degrees) and elevation per frame.</summary>
    public const float MAX_TURN_DELTA = 5f;

    /// <summary>Input per unit of the user's facing in the muzzle's frame.</summary>
    public const float FACING_INPUT_GAIN = 3f;

    public const float TOUCH_INPUT_GAIN = 0.5f * 4f;

    /// <summary>The weapon byte of its shot reports.</summary>
    public const byte SHOT_REPORT_WEAPON = 2;

    public const string UNTAGGED = "Untagged";

    /// <summary>The gunner's view.</summary>
    public Camera? camera;

    /// <summary>Holds the tower on the hull; the Euler z of its target rotation is the heading.</summary>
    public ConfigurableJoint? towerJoint;

    /// <summary>Raises the cannon; its spring's target position is the elevation.</summary>
    public HingeJoint? cannonJoint;

    public Renderer? cannonRenderer;

    /// <summary>The turret's own body, which takes the recoil.</summary>
    [NonSerialized] public RigidBody? rigidbody;

    protected override void OnWake()
    {
        base.OnWake();
        rigidbody = GetComponent<RigidBody>();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (!towerJoint.Exists()) return;
        if (BattleServer.isnetwork && (user == null || !user.HasControl)) return;

        var angles = Mathx.EulerAngles(towerJoint.TargetRotation);
        var input = GetInput();
        float heading = Math.Clamp(angles.Z - input.X, angles.Z - MAX_TURN_DELTA, angles.Z + MAX_TURN_DELTA);
        towerJoint.TargetRotation = Mathx.Euler(angles.X, angles.Y, heading);

        if (!cannonJoint.Exists()) return;
        var spring = cannonJoint.Spring;
        var limits = cannonJoint.Limits;
        float elevation = Math.Clamp(spring.TargetPosition - input.Y, spring.TargetPosition - MAX_TURN_DELTA, spring.TargetPosition + MAX_TURN_DELTA);
        elevation = Math.Clamp(elevation, MathF.Min(limits.Min, limits.Max), MathF.Max(limits.Min, limits.Max));
        cannonJoint.Spring = new JointSpring(spring.Spring, spring.Damper, elevation);
    }

    /// <summary>Where the user wants the gun to turn: x sideways, y up.</summary>
    public Vector2 GetInput() => TurnInput(FACING_INPUT_GAIN, TOUCH_INPUT_GAIN);

    /// <summary>The Euler angles of the tower joint's target, sent with the tank's status.</summary>
    public Vector3 GetRotation() => towerJoint.Exists() ? Mathx.EulerAngles(towerJoint.TargetRotation) : Vector3.Zero;

    /// <summary>The cannon's elevation target, sent with the tank's status.</summary>
    public float GetPosition() => cannonJoint.Exists() ? cannonJoint.Spring.TargetPosition : 0f;

    /// <summary>A received aim of the gunner on another machine.</summary>
    public void SyncRotation(Vector3 qua, float pos)
    {
        if (!BattleServer.isnetwork || !towerJoint.Exists()) return;
        if (!Finite.Vector(qua) || !float.IsFinite(pos))
        {
            Log.Warning($"Turret {Owner.Name}: ignored a received aim that is not one.");
            return;
        }
        towerJoint.TargetRotation = Mathx.Euler(qua);
        if (!cannonJoint.Exists()) return;
        var spring = cannonJoint.Spring;
        cannonJoint.Spring = new JointSpring(spring.Spring, spring.Damper, pos);
    }

    public override void Unholster()
    {
        base.Unholster();
        if (user == null || user.aiControlled) return;
        (user.controller as FpsActorController)?.DisableCameras();
        if (camera == null) return;
        camera.Enabled = true;
        camera.Owner.Tag = Camera.MainCameraTag;
    }

    public override void Holster()
    {
        base.Holster();
        if (camera != null)
        {
            camera.Enabled = false;
            camera.Owner.Tag = UNTAGGED;
        }
        if (user != null && !user.aiControlled) (user.controller as FpsActorController)?.EnableCameras();
    }

    public override void Shoot(Vector3 direction, bool useMuzzleDirection)
    {
        if (ShotComesByReplay()) return;
        direction = BeginShot(direction, useMuzzleDirection);
        for (int i = 0; i < configuration.projectilesPerShot; i++)
        {
            var projectile = SpawnProjectile(direction);
            if (BattleServer.isnetwork && projectile != null) SendShotReport(SHOT_REPORT_WEAPON, useMuzzleDirection, projectile, direction);
        }
        EndShot();
    }

    public override Projectile? SpawnProjectile(Vector3 direction)
    {
        Recoil();
        return SpawnAt(MuzzlePosition(), direction);
    }

    /// <summary>The shot kicks the tower's body back at the muzzle.</summary>
    private void Recoil()
    {
        if (rigidbody == null) return;
        var muzzle = configuration.muzzle.Exists() ? configuration.muzzle : Transform;
        var impulse = -muzzle.Forward * configuration.kickback + Rng.InsideUnitSphere * configuration.randomKick;
        rigidbody.AddForceAtPosition(impulse, muzzle.Position, ForceMode.Impulse);
    }

    /// <summary>Replays a shot received from the gunner's machine: nothing is reported.</summary>
    public void SyncShoot(Vector3 direction, bool useMuzzleDirection, Vector3 pos, Quaternion rot) =>
        ReplayShot(direction, useMuzzleDirection, pos, rot);

    protected override void BeforeReplayedProjectile() => Recoil();
}
