namespace Game.Net;

/// <summary>
/// Common state of every object synced over the battle link: its server id, whether this
/// client owns it, the send interval and the pose it eases towards.
/// </summary>
public abstract class SyncableBase : Behaviour
{
    /// <summary>The server's number of the object; 0 until the server gives one.</summary>
    public int id;

    /// <summary>Seconds after a received state during which the object counts as easing.</summary>
    public float mSendTimeInterval = 0.1f;

    /// <summary>This client owns the object and sends its state.</summary>
    public bool HasLocalControl;

    /// <summary>Unscaled seconds since the last send.</summary>
    public float mSendTime;

    /// <summary>Seconds since the last received state.</summary>
    public float mLerpTime;

    public bool mIsLerp;

    /// <summary>Target position from the last received state.</summary>
    public Vector3 mPositionEnd;

    public Quaternion mRotationEnd = Quaternion.Identity;

    /// <summary>Easing rate of the position, per second.</summary>
    public float PositionLerpSpeed = 6f;

    /// <summary>Easing rate of the rotation, per second.</summary>
    public float RotationLerpSpeed = 6f;

    /// <summary>The session to send through, or none outside an online battle.</summary>
    protected static BattleServer? Session => BattleServer.ins.Exists() ? BattleServer.ins : null;
}
