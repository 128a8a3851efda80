using System.Collections;

namespace Game.Net;

// The vehicle's pose on the wire: sent by the client whose player drives it, eased towards elsewhere.
public sealed partial class SyncableVehicle
{
    public const float SEND_INTERVAL = 0.095f;

    /// <summary>A received position farther than this (squared, 10 m) places the vehicle at once.</summary>
    public const float SNAP_DISTANCE_SQUARED = 100f;

    /// <summary>A pose this close to the last sent one is not sent again.</summary>
    public const float STILL_DISTANCE = 0.001f;

    public const float STILL_ROTATION = 0.01f;

    public const byte KIND_CAR = 1;
    public const byte KIND_TANK = 2;
    public const byte KIND_HELICOPTER = 3;

    /// <summary>Real seconds an empty vehicle waits before it goes back to the network.</summary>
    public const float RELEASE_DELAY = 1f;

    /// <summary>The last received pose.</summary>
    public sealed class Snapshot
    {
        public Vector3 position;

        /// <summary>Never filled.</summary>
        public Vector3 facing;
    }

    [NonSerialized] public Vehicle? vehicle;

    public Snapshot snapshot = new();

    public Vector3 lastSendPosition;
    public Quaternion lastSendRotation = Quaternion.Identity;

    /// <summary>Sends are held back while set; cleared at start.</summary>
    public bool localsimulate = true;

    public bool _willSend;

    /// <summary>Easing velocity.</summary>
    public Vector3 speed;

    /// <summary>Game seconds since creation.</summary>
    public float time;

    /// <summary>Kinematic from the moment it is added, so the physics step before its start cannot move it.</summary>
    protected override void OnWake()
    {
        vehicle = GetComponent<Vehicle>();
        SetHasControll(false);
    }

    /// <summary>Every vehicle starts kinematic and driven by the network.</summary>
    protected override void OnStart()
    {
        var session = Session;
        if (BattleServer.isnetwork && session != null && !session.vehivles.Contains(this)) session.vehivles.Add(this);
        lastSendPosition = mPositionEnd = Transform.Position;
        lastSendRotation = mRotationEnd = Transform.Rotation;
        localsimulate = false;
        SetHasControll(false);
    }

    protected override void OnDestroyed()
    {
        var session = Session;
        if (!BattleServer.isnetwork || session == null) return;
        session.vehivles.Remove(this);
        session.vehivles.RemoveAll(v => !v.Exists() || ReferenceEquals(v, this));
    }

    /// <summary>This client simulates the vehicle (gravity, not kinematic) exactly when it controls it.</summary>
    public void SetHasControll(bool val)
    {
        HasLocalControl = val;
        var body = vehicle.Exists() ? vehicle.rigidbody : GetComponent<RigidBody>();
        if (body == null) return;
        body.UseGravity = val;
        body.IsKinematic = !val;
    }

    protected override void OnFrame()
    {
        if (HasLocalControl) TickSyncStatus();
        else EaseTowardsReceived(Clock.DeltaTime);
        time += Clock.DeltaTime;
    }

    protected override void OnLateFrame()
    {
        if (!_willSend) return;
        _willSend = false;
        SendNewStatus();
    }

    public void Tick()
    {
        if (HasLocalControl) TickSyncStatus();
    }

    public void TickSyncStatus()
    {
        mSendTime += Clock.UnscaledDeltaTime;
        if (mSendTime < SEND_INTERVAL) return;
        mSendTime = 0f;
        _willSend = true;
    }

    /// <summary>Sends the pose over UDP when the vehicle is alive and moved since the last send.</summary>
    public void SendNewStatus()
    {
        if (!vehicle.Exists() || vehicle.health <= 0f || localsimulate) return;
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        if (Vector3.Distance(position, lastSendPosition) < STILL_DISTANCE && RotationStill(rotation, lastSendRotation)) return;
        var session = Session;
        if (session == null) return;
        lastSendPosition = mPositionEnd = position;
        lastSendRotation = mRotationEnd = rotation;
        byte kind = vehicle switch
        {
            Tank => KIND_TANK,
            Helicopter => KIND_HELICOPTER,
            _ => KIND_CAR,
        };
        var msg = MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.sync_vehicle_status)
            .WriteInt16((short)id)
            .WriteFloat(position.X).WriteFloat(position.Y).WriteFloat(position.Z)
            .WriteFloat(rotation.X).WriteFloat(rotation.Y).WriteFloat(rotation.Z).WriteFloat(rotation.W)
            .WriteByte(kind);
        if (kind == KIND_TANK)
        {
            var turret = GetComponentInChildren<TankTurret>();
            var euler = turret != null ? turret.GetRotation() : Vector3.Zero;
            msg.WriteShortFloat(SignedAngle(euler.X))
                .WriteShortFloat(SignedAngle(euler.Y))
                .WriteShortFloat(SignedAngle(euler.Z))
                .WriteShortFloat(turret != null ? turret.GetPosition() : 0f);
        }
        session.Send(msg, NetTransferrType.Udp);
    }

    /// <summary>
    /// An angle in (-180, 180]: Euler angles read back in [0, 360), and the short-float field
    /// holds only ±327.67, so 350 degrees would wrap into a wrong angle on the wire.
    /// </summary>
    public static float SignedAngle(float degrees)
    {
        if (!float.IsFinite(degrees)) return 0f;
        float a = degrees % 360f;
        if (a > 180f) a -= 360f;
        else if (a <= -180f) a += 360f;
        return a;
    }

    private static bool RotationStill(Quaternion a, Quaternion b) =>
        MathF.Abs(a.X - b.X) < STILL_ROTATION && MathF.Abs(a.Y - b.Y) < STILL_ROTATION
        && MathF.Abs(a.Z - b.Z) < STILL_ROTATION && MathF.Abs(a.W - b.W) < STILL_ROTATION;

    /// <summary>A relayed pose, unless this client drives the vehicle.</summary>
    public void SyncNewStstus(Vector3 position, Quaternion qua)
    {
        if (HasLocalControl) return;
        if (Vector3.DistanceSquared(position, Transform.Position) > SNAP_DISTANCE_SQUARED) Transform.Position = position;
        mPositionEnd = position;
        mRotationEnd = qua;
        snapshot = new Snapshot { position = position };
        mIsLerp = true;
        mLerpTime = 0f;
    }

    /// <summary>A tank's pose: its second turret takes the rotations even here, the pose and main turret only when driven remotely.</summary>
    public void SyncNewStstusTank(Vector3 position, Quaternion qua, Vector3 tankRot, float tankPos, Quaternion rot1, Quaternion rot2)
    {
        var owner = vehicle;
        if (owner.Exists() && owner.tankAnotherTurrent.Exists()) owner.tankAnotherTurrent.SyncRotation(rot1, rot2);
        if (HasLocalControl) return;
        SyncNewStstus(position, qua);
        if (owner.Exists() && owner.tankMainTurrent.Exists()) owner.tankMainTurrent.SyncRotation(tankRot, tankPos);
    }

    private void EaseTowardsReceived(float dt)
    {
        mLerpTime += dt;
        if (dt > 0f)
        {
            var current = Transform.Position;
            var next = Mathx.Lerp(current, mPositionEnd, MathF.Min(1f, dt * PositionLerpSpeed));
            speed = (next - current) / dt;
            Transform.Position = next;
            Transform.Rotation = Mathx.Lerp(Transform.Rotation, mRotationEnd, MathF.Min(1f, dt * RotationLerpSpeed));
        }
        if (mLerpTime >= mSendTimeInterval) mIsLerp = false;
    }

    /// <summary>After a second of real time an empty vehicle nobody here drives goes back to the network.</summary>
    public IEnumerator AsyncDisable()
    {
        yield return new WaitRealSeconds(RELEASE_DELAY);
        if (HasLocalControl || !vehicle.Exists() || vehicle.HasDriver()) yield break;
        foreach (var seat in vehicle.seats)
        {
            if (seat.Exists() && seat.IsOccupied()) yield break;
        }
        SetHasControll(false);
    }
}
