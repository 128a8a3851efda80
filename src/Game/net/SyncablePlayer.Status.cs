namespace Game.Net;

// The player's state on the wire: sent every 0.095 s by the local player, eased towards by remote ones.
public sealed partial class SyncablePlayer
{
    /// <summary>Unscaled seconds between two sent states.</summary>
    public const float SEND_INTERVAL = 0.095f;

    /// <summary>A received position farther than this (squared, 10 m) places the soldier at once.</summary>
    public const float SNAP_DISTANCE_SQUARED = 100f;

    /// <summary>The sent position is this much below the player object.</summary>
    public const float SENT_HEIGHT_OFFSET = 0.98f;

    public const int JUMP_BIT = 1 << 0;
    public const int SPRINT_BIT = 1 << 1;
    public const int FIRE_BIT = 1 << 2;

    public Snapshot snapshot = new();

    public bool SnapshotFirePress;
    public bool SnapshotJumpPress;
    public bool SnapshotRunPress;

    /// <summary>A jump press the controller used up since the last status.</summary>
    private bool jumpPressedSinceSend;

    /// <summary>A state is due at the end of this frame.</summary>
    public bool _willSend;

    /// <summary>Easing velocity of a remote player, read by its controller.</summary>
    public Vector3 speed;

    /// <summary>Game seconds since creation.</summary>
    public float time;

    public bool GetOperationFire => snapshot.isFire;
    public bool GetOperationRunning => snapshot.isRunning;
    public bool GetOperationSquat => snapshot.isSquat;
    public Vector2 GetJoyStick => snapshot.joyStick;
    public bool GetIsReload => snapshot.isReload;
    public bool GetIsJump => snapshot.isJump;
    public bool GetIsRagdoll => snapshot.isRagdoll;

    protected override void OnFrame()
    {
        if (HasLocalControl) TickSyncPlayerStatus();
        else EaseTowardsReceived(Clock.DeltaTime);
        time += Clock.DeltaTime;
    }

    /// <summary>After every component's frame step, so the state sent is this frame's.</summary>
    protected override void OnLateFrame()
    {
        if (!_willSend) return;
        _willSend = false;
        SendNewPlayerStatus();
    }

    /// <summary>The send-interval step alone, with local control only.</summary>
    public void Tick()
    {
        if (HasLocalControl) TickSyncPlayerStatus();
    }

    /// <summary>The send interval runs on unscaled time, so states keep going out in slow motion and pause.</summary>
    public void TickSyncPlayerStatus()
    {
        mSendTime += Clock.UnscaledDeltaTime;
        if (mSendTime < SEND_INTERVAL) return;
        mSendTime = 0f;
        _willSend = true;
    }

    /// <summary>
    /// The controller uses a jump press up in its own frame, before the status is built at the
    /// end of the frame, so it hands the press over here; the next status carries it.
    /// </summary>
    public void NoteJumpPress() => jumpPressedSinceSend = true;

    public int GenBitsMask()
    {
        SnapshotFirePress = InputFire.IsPressed;
        SnapshotJumpPress = jumpPressedSinceSend || PlayerOperation.IsJumpPressed;
        jumpPressedSinceSend = false;
        SnapshotRunPress = PlayerOperation.IsRunPressed;
        int bits = (SnapshotJumpPress ? JUMP_BIT : 0) | (SnapshotRunPress ? SPRINT_BIT : 0) | (SnapshotFirePress ? FIRE_BIT : 0);
        SnapshotFirePress = SnapshotJumpPress = SnapshotRunPress = false;
        return bits;
    }

    public static void ParseBitsMask(Snapshot target, int bits)
    {
        target.isJump = (bits & JUMP_BIT) != 0;
        target.isRunning = (bits & SPRINT_BIT) != 0;
        target.isFire = (bits & FIRE_BIT) != 0;
    }

    /// <summary>Sends the local player's state over UDP.</summary>
    public void SendNewPlayerStatus()
    {
        var actor = Soldier();
        var session = Session;
        if (actor == null || session == null) return;
        var position = actor.IsSeated() ? actor.Transform.Position : Transform.Position;
        var facing = controller!.FacingDirection();
        snapshot.facing = facing;
        var msg = MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.player_status)
            .WriteFloat(position.X)
            .WriteFloat(position.Y - SENT_HEIGHT_OFFSET)
            .WriteFloat(position.Z)
            .WriteShortFloat(facing.X)
            .WriteShortFloat(facing.Y)
            .WriteShortFloat(facing.Z)
            .WriteShortFloat(PlayerOperation.StickX)
            .WriteShortFloat(PlayerOperation.StickY)
            .WriteInt32(GenBitsMask())
            .WriteByte((byte)actor.activeWeaponSlot);
        session.Send(msg, NetTransferrType.Udp);
    }

    /// <summary>A remote player's relayed state: the target to ease to, the facing, stick, flags and weapon.</summary>
    public void SyncNewStstus(Vector3 position, Vector3 facing, Vector2 stick, int bits, int activeweapon_slot)
    {
        var actor = Soldier();
        if (actor == null || actor.dead || HasLocalControl) return;
        if (Vector3.DistanceSquared(position, Transform.Position) > SNAP_DISTANCE_SQUARED) Transform.Position = position;
        mPositionEnd = position;
        // The body turns towards the facing of the previous state: the controller reads the snapshot not yet updated.
        mRotationEnd = YawOf(controller!.FacingDirection());
        snapshot.position = position;
        snapshot.joyStick = stick;
        snapshot.isRagdoll = controller.IsRagdoll;
        snapshot.slot = activeweapon_slot;
        snapshot.facing = facing;
        ParseBitsMask(snapshot, bits);
        if (activeweapon_slot != -1 && activeweapon_slot != actor.activeWeaponSlot) actor.SwitchWeapon(activeweapon_slot);
        mIsLerp = true;
        mLerpTime = 0f;
    }

    /// <summary>A respawn ordered by the server.</summary>
    public void SyncRespawn(int health, int index)
    {
        var registry = ActorManager.instance;
        var actor = Soldier();
        if (registry.Exists() && actor != null) registry.SyncRespawnPlayer(actor, health, index);
    }

    /// <summary>Sets the velocity that brings the soldier towards the received position and turns it towards the received heading.</summary>
    private void EaseTowardsReceived(float dt)
    {
        mLerpTime += dt;
        if (dt > 0f)
        {
            var current = Transform.Position;
            var target = Mathx.Lerp(current, mPositionEnd, MathF.Min(1f, dt * PositionLerpSpeed));
            speed = (target - current) / dt;
            var actor = Soldier();
            if (actor == null || !actor.IsDriver())
            {
                var turned = Mathx.Lerp(Transform.Rotation, mRotationEnd, MathF.Min(1f, dt * RotationLerpSpeed));
                Transform.Rotation = Quaternion.Normalize(turned);
            }
        }
        else
        {
            speed = Vector3.Zero;
        }
        if (mLerpTime >= mSendTimeInterval) mIsLerp = false;
    }

    /// <summary>A turn about the vertical axis only, by the heading of the direction.</summary>
    public static Quaternion YawOf(Vector3 direction)
    {
        if (direction.X == 0f && direction.Z == 0f) return Quaternion.Identity;
        float yaw = MathF.Atan2(direction.X, direction.Z) * (180f / MathF.PI);
        return Mathx.Euler(0f, yaw, 0f);
    }
}
