namespace Game.Battle;

/// <summary>
/// A two-part mounted gun: its own object is the tower that turns about its local z axis, its
/// first child the part that raises the barrel. Online the gunner's machine reports both local
/// rotations and the other machines ease towards what they receive.
/// </summary>
public class MountedTurret : MountedWeapon
{
    /// <summary>Largest turn per frame, degrees.</summary>
    public const float MAX_TURN_DELTA = 10f;

    /// <summary>Input per unit of the user's facing in the muzzle's frame.</summary>
    public const float FACING_INPUT_GAIN = 5f;

    /// <summary>Input per unit of the touch aim delta.</summary>
    public const float TOUCH_INPUT_GAIN = 0.5f * 4f;

    public const float MIN_TURRET_PITCH = -40f;
    public const float MAX_TURRET_PITCH = 15f;

    /// <summary>Seconds between two rotation reports at most.</summary>
    public const float ROTATION_REPORT_INTERVAL = 0.095f;

    /// <summary>An angle must change by more than this for a new report.</summary>
    public const float ROTATION_REPORT_THRESHOLD = 0.01f;

    public const float NETWORK_FOLLOW_RATE = 6f;

    /// <summary>The rotation operation of the vehicle message.</summary>
    public const byte ROTATION_OPERATION = 7;

    /// <summary>The gunner's view.</summary>
    public Camera? camera;

    /// <summary>The part that turns sideways (the weapon's own object).</summary>
    public Transform? towerTransform;

    /// <summary>The part that raises the barrel (the weapon's first child).</summary>
    public Transform? turretTransform;

    /// <summary>Time since the last rotation report.</summary>
    [NonSerialized] public float dt;

    [NonSerialized] public Vector3 lastrSendRot1;
    [NonSerialized] public Vector3 lastrSendRot2;

    /// <summary>Rotations received from the network, approached smoothly.</summary>
    [NonSerialized] public Quaternion rot1End = Quaternion.Identity;

    [NonSerialized] public Quaternion rot2End = Quaternion.Identity;

    private Transform Tower => towerTransform.Exists() ? towerTransform : Transform;

    private Transform? Turret => turretTransform.Exists() ? turretTransform : Transform.ChildCount > 0 ? Transform.GetChild(0) : null;

    protected override void OnStart()
    {
        base.OnStart();
        rot1End = Transform.LocalRotation;
        var child = FirstChild();
        if (child != null) rot2End = child.LocalRotation;
    }

    private Transform? FirstChild() => Transform.ChildCount > 0 ? Transform.GetChild(0) : null;

    /// <summary>Turns the tower and raises the barrel towards the user's aim, by at most 10 degrees a frame.</summary>
    public void AimStep()
    {
        var input = Mathx.ClampMagnitude(GetInput(), MAX_TURN_DELTA);
        var tower = Tower;
        var e = tower.LocalEulerAngles;
        tower.LocalEulerAngles = new Vector3(e.X, e.Y, e.Z + input.X);
        var turret = Turret;
        if (turret == null) return;
        var t = turret.LocalEulerAngles;
        float pitch = Math.Clamp(Mathx.DeltaAngle(0f, t.X - input.Y), MIN_TURRET_PITCH, MAX_TURRET_PITCH);
        turret.LocalEulerAngles = new Vector3(pitch, t.Y, t.Z);
    }

    /// <summary>Where the user wants the gun to turn: x sideways, y up.</summary>
    public Vector2 GetInput() => TurnInput(FACING_INPUT_GAIN, TOUCH_INPUT_GAIN);

    protected override void OnFrame()
    {
        base.OnFrame();
        dt += Clock.DeltaTime;
        FollowNetworkTargets();
        var u = user;
        if (u == null) return;
        if (!BattleServer.isnetwork)
        {
            AimStep();
            return;
        }
        if (!u.HasControl) return;
        AimStep();
        if (dt > ROTATION_REPORT_INTERVAL)
        {
            dt = 0f;
            ReportRotationIfChanged();
        }
    }

    /// <summary>Online only: offline a bot gunner has no network aim, and easing to the start rotation would hold his gun back.</summary>
    private void FollowNetworkTargets()
    {
        if (!BattleServer.isnetwork || user == null || user.HasControl) return;
        float k = Clock.DeltaTime * NETWORK_FOLLOW_RATE;
        Transform.LocalRotation = Mathx.Slerp(Transform.LocalRotation, rot1End, k);
        var child = FirstChild();
        if (child != null) child.LocalRotation = Mathx.Slerp(child.LocalRotation, rot2End, k);
    }

    private void ReportRotationIfChanged()
    {
        var r1 = Transform.LocalRotation;
        var child = FirstChild();
        var r2 = child != null ? child.LocalRotation : Quaternion.Identity;
        var e1 = Mathx.EulerAngles(r1);
        var e2 = Mathx.EulerAngles(r2);
        if (!Changed(e1, lastrSendRot1) && !Changed(e2, lastrSendRot2)) return;
        lastrSendRot1 = e1;
        lastrSendRot2 = e2;

        // A vehicle without its network twin has no id to report under.
        var vehicleSync = GetComponentInParent<SyncableVehicle>();
        var session = BattleServer.ins;
        if (!vehicleSync.Exists() || !session.Exists()) return;
        var msg = MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.vehicle_opt)
            .WriteByte(ROTATION_OPERATION)
            .WriteInt16((short)vehicleSync.id)
            .Write(r1)
            .Write(r2);
        session.Send(msg, NetTransferrType.Udp);
    }

    private static bool Changed(Vector3 a, Vector3 b) =>
        MathF.Abs(a.X - b.X) > ROTATION_REPORT_THRESHOLD
        || MathF.Abs(a.Y - b.Y) > ROTATION_REPORT_THRESHOLD
        || MathF.Abs(a.Z - b.Z) > ROTATION_REPORT_THRESHOLD;

    /// <summary>A received aim of a gunner on another machine.</summary>
    public void SyncRotation(Quaternion rot1, Quaternion rot2)
    {
        if (user == null || user.HasControl) return;
        if (!Finite.Rotation(rot1) || !Finite.Rotation(rot2))
        {
            Log.Warning($"Turret {Owner.Name}: ignored a received rotation that is not one.");
            return;
        }
        rot1End = Quaternion.Normalize(rot1);
        rot2End = Quaternion.Normalize(rot2);
    }

    public override void Unholster()
    {
        base.Unholster();
        if (user == null || user.aiControlled) return;
        (user.controller as FpsActorController)?.DisableCameras();
        if (camera != null) camera.Enabled = true;
    }

    public override void Holster()
    {
        base.Holster();
        if (camera != null) camera.Enabled = false;
        if (user != null && !user.aiControlled) (user.controller as FpsActorController)?.EnableCameras();
    }

    public override void Shoot(Vector3 direction, bool useMuzzleDirection) => LocalShot(direction, useMuzzleDirection);

    public override Projectile? SpawnProjectile(Vector3 direction) => SpawnAt(MuzzlePosition(), direction);
}
