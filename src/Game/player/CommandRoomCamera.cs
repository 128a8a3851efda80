/*
 * Each frame places the camera from the current marker, or from a blend of the previous and
 * current ones while the change timer runs, then adds a turn that follows the pointer. Keys are
 * read after that, so a change of marker shows from the next frame on. ChangeTo is the step that
 * shifts the markers and restarts the timer.
 */
namespace Game.Player;

/// <summary>
/// The command room's camera: it stands at one of three markers, turns a little toward where the
/// pointer is, and glides to another marker over half a second when W, S or D is pressed.
/// </summary>
public class CommandRoomCamera : Behaviour
{
    public const float CHANGE_TIME = 0.5f;
    public const float POINTER_FOLLOW_SPEED = 5f;

    public CameraPosition? defaultCameraPosition;
    public CameraPosition? commandMapCameraPosition;
    public CameraPosition? economyTableCameraPosition;
    [NonSerialized] public CameraPosition? previousCameraPosition;
    [NonSerialized] public CameraPosition? cameraPosition;
    [NonSerialized] public Camera? camera;
    [NonSerialized] public Action changeCameraPositionAction = new(CHANGE_TIME);
    /// <summary>
    /// Eased pointer distance from the screen centre, each axis heading for a value between -0.5
    /// and 0.5; it carries over between frames and marker changes.
    /// </summary>
    [NonSerialized] public Vector2 rotationOffset;

    /// <summary>The last place a finger was seen, as fractions of the screen; the centre until one is.</summary>
    [NonSerialized] private Vector2 pointer = new(0.5f, 0.5f);

    protected override void OnWake()
    {
        cameraPosition = defaultCameraPosition;
        camera = GetComponentInChildren<Camera>(true);
    }

    protected override void OnFrame()
    {
        var a = PointerFraction();
        var current = cameraPosition;
        if (current.Exists())
        {
            Vector3 baseAngles;
            float horizontal, vertical;
            Vector3 position;
            var previous = previousCameraPosition;
            // Until the first change there is no previous marker to blend from, so the camera
            // stands directly at the current one.
            if (changeCameraPositionAction.TrueDone() || !previous.Exists())
            {
                baseAngles = current.Transform.EulerAngles;
                horizontal = current.turnHorizontal;
                vertical = current.turnVertical;
                position = current.Transform.Position;
            }
            else
            {
                float r = changeCameraPositionAction.Ratio();
                // Smoothstep: the glide starts and ends slowly. A ratio of 0.25 gives 0.0625 *
                // 2.5, about 0.16, and 0.5 gives 0.5.
                float t = r * r * (3f - 2f * r);
                baseAngles = Mathx.EulerAngles(Mathx.Slerp(previous.Transform.Rotation, current.Transform.Rotation, t));
                horizontal = Mathx.Lerp(previous.turnHorizontal, current.turnHorizontal, t);
                vertical = Mathx.Lerp(previous.turnVertical, current.turnVertical, t);
                position = Mathx.LerpUnclamped(previous.Transform.Position, current.Transform.Position, t);
            }
            Transform.Position = position;
            // Closes a share of the remaining gap each frame, 10% at a frame time of 0.02 s, so
            // the turn trails the pointer instead of jumping.
            rotationOffset = Mathx.Lerp(rotationOffset, a - new Vector2(0.5f, 0.5f), Clock.DeltaTime * POINTER_FOLLOW_SPEED);
            // The offset reaches at most half a screen, so a horizontal turn of 80 means up to 40
            // degrees to either side.
            Transform.EulerAngles = baseAngles + new Vector3(-vertical * rotationOffset.Y, horizontal * rotationOffset.X, 0f);
        }

        if (Keys.Pressed(KeyCode.W)) ChangeTo(commandMapCameraPosition);
        if (Keys.Pressed(KeyCode.S)) ChangeTo(defaultCameraPosition);
        if (Keys.Pressed(KeyCode.D)) ChangeTo(economyTableCameraPosition);
    }

    public void ChangeTo(CameraPosition? marker)
    {
        if (!marker.Exists()) return;
        // The order matters: the old marker must be saved before it is overwritten, or the glide
        // would have no starting point. A missing marker returns earlier and leaves the view as it
        // is.
        previousCameraPosition = cameraPosition;
        cameraPosition = marker;
        changeCameraPositionAction.Start();
    }

    private Vector2 PointerFraction()
    {
        var input = Host.Current?.Module<InputSystem>();
        // The screen size check prevents a division by zero; without a touch the last fraction is
        // kept, so the view holds its turn after the finger lifts.
        if (input != null && input.TouchCount > 0 && Screen.Width > 0 && Screen.Height > 0)
        {
            var p = input.GetTouch(0).Position;
            pointer = new Vector2(Mathx.Clamp01(p.X / Screen.Width), Mathx.Clamp01(p.Y / Screen.Height));
        }
        return pointer;
    }
}
