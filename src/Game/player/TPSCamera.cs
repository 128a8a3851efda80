/*
 * Each frame eases the camera towards the player minus a stored offset, then swings it about the
 * player by yaw and pitch. The offset gets the same turns, so the next frame's follow target
 * agrees with the orbit. Without a player the camera stays put.
 */
namespace Game.Player;

/// <summary>
/// An orbit camera that follows an object and turns around it with the pointer axes "Mouse X"
/// and "Mouse Y", keeping its pitch within <see cref="minAngle"/> and <see cref="maxAngle"/>.
/// </summary>
public class TPSCamera : Behaviour
{
    public static TPSCamera? _instance;

    [NonSerialized] public Camera? cam;
    public Transform? player;
    /// <summary>
    /// From camera to player, hence subtracted when following; measured at wake only if the player
    /// is already set.
    /// </summary>
    [NonSerialized] public Vector3 playerOffset;
    public float rotateSpeed = 200f;
    public float moveSpeed = 5f;
    public float minAngle = -30f;
    public float maxAngle = 60f;

    static TPSCamera() => Host.ProcessReset += () => _instance = null;

    protected override void OnWake()
    {
        _instance = this;
        if (player != null) playerOffset = player.Position - Transform.Position;
        cam = GetComponentInChildren<Camera>(true);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    protected override void OnFrame()
    {
        if (player == null) return;
        float dt = Clock.DeltaTime;
        var pivot = player.Position;
        // Closes a share of the gap: at speed 5 and a 0.02 s frame, one tenth.
        Transform.Position = Mathx.Lerp(Transform.Position, pivot - playerOffset, moveSpeed * dt);

        float yaw = Axes.Get("Mouse X") * rotateSpeed * dt;
        float pitch = -(Axes.Get("Mouse Y") * rotateSpeed * dt);

        var yawTurn = Mathx.AngleAxis(yaw, Vector3.UnitY);
        RotateAround(pivot, yawTurn);
        // Saved between yaw and pitch, so a rejected pitch leaves the yaw in place.
        var keptPosition = Transform.Position;
        var keptRotation = Transform.Rotation;
        var pitchTurn = Mathx.AngleAxis(pitch, Transform.Right);
        RotateAround(pivot, pitchTurn);

        // Signed, so 350 degrees reads as -10 and passes the default -30 limit.
        float newPitch = Mathx.DeltaAngle(0f, Transform.EulerAngles.X);
        if (newPitch < minAngle || newPitch > maxAngle)
        {
            Transform.SetPositionAndRotation(keptPosition, keptRotation);
            playerOffset = Vector3.Transform(playerOffset, yawTurn);
        }
        else
        {
            playerOffset = Vector3.Transform(Vector3.Transform(playerOffset, yawTurn), pitchTurn);
        }
    }

    private void RotateAround(Vector3 pivot, Quaternion turn)
    {
        // Turning position and rotation together keeps the pivot at the same spot in view.
        var position = pivot + Vector3.Transform(Transform.Position - pivot, turn);
        Transform.SetPositionAndRotation(position, Quaternion.Normalize(turn * Transform.Rotation));
    }
}
