/*
 * Builds the pose of the first-person weapon and camera from rest positions plus offsets.
 * ApplyRecoil, ApplyScreenshake, KickCamera and ApplyWeaponSnap feed springs and timers; OnFrame
 * advances the springs, places this object and blends the field of view, and OnLateFrame poses the
 * camera and the weapon parent. OnWake finds the surrounding objects and OnStart records the rest
 * position and probe pose, so both must run before the first frame. The aiming flag is shared: it
 * shrinks the bob, cancels the weapon's lean offset and extra pitch, and moves the field of view
 * to zoomFov.
 */
using System.Collections;

namespace Game.Player;

/// <summary>
/// The object that carries the local player's first-person weapon. Two damped springs make the
/// view feel physical: they answer the player's own movement and turning, recoil and hits; the
/// weapon bobs with the step cycle and snaps after each shot; the camera kicks, shakes, leans and
/// zooms. It owns the first-person camera's field of view. Its parent is the camera parent that
/// the first-person mover turns (the movement probe); its first child is the weapon parent.
/// </summary>
public partial class PlayerFpParent : Behaviour
{
    public const float CAMERA_HIP_FOV = 60f;
    public const float CAMERA_AIM_FOV = 45f;

    /// <summary>Declared for configuration; the blend runs at <see cref="fovSpeed"/>.</summary>
    public const float FOV_SPEED = 150f;

    public const float POSITION_SPRING = 150f;
    public const float POSITION_DRAG = 10f;
    public const float MAX_POSITION_OFFSET = 0.2f;
    public const int POSITION_SPRING_ITERAIONS = 8;
    public const float ROTATION_SPRING = 70f;
    public const float ROTATION_DRAG = 6f;
    public const float MAX_ROTATION_OFFSET = 15f;
    public const float ROTATION_IMPULSE_GAIN = 100f;
    public const int ROTATION_SPRING_ITERAIONS = 8;
    public const float CAMERA_KICK_MULTIPLIER = 0.7f;
    public const float WEAPON_EXTRA_PITCH = 0.1f;
    public const float LEAN_MAX_HEAD_OFFSET = 0.4f;
    public const float LEAN_MAX_WEAPON_OFFSET_LEFT = 0.3f;
    public const float LEAN_MAX_WEAPON_OFFSET_RIGHT = 0.1f;
    public const float LEAN_MAX_CAMERA_ROLL_ANGLE = 3f;
    public const float LEAN_MAX_ROLL_ANGLE = 12f;
    public const float LEAN_HEAD_SPHERECAST_RADIUS = 0.3f;
    public const float SCREENSHAKE_WEAPON_SHAKE = 0.1f;
    public const float SCREENSHAKE_ITERATION_TIME = 0.17f;
    public const float WALK_OFFSET_MAGNITUDE_AIMING = 0.003f;
    public const float WALK_OFFSET_MAGNITUDE = 0.06f;
    public const float WALK_OFFSET_MAGNITUDE_CHANGE_SPEED = 0.06f;

    /// <summary>Volume of everything the player hears.</summary>
    public const float LISTENER_VOLUME = 0.3f;

    /// <summary>The head-lean test sees only level geometry.</summary>
    public const int LEAN_MASK = 1 << 0;

    public static PlayerFpParent? instance;

    public Camera? fpCamera;
    [NonSerialized] public Transform? fpCameraParent;
    [NonSerialized] public FirstPersonController? fpsController;
    [NonSerialized] public Actor? actor;
    [NonSerialized] public Vector3 localOrigin;
    [NonSerialized] public Spring positionSpring = PositionSpring();
    [NonSerialized] public Spring rotationSpring = RotationSpring();
    [NonSerialized] public Transform? movementProbe;
    [NonSerialized] public Vector3 lastPosition;
    [NonSerialized] public Vector3 lastRotation;
    [NonSerialized] public Transform? weaponParent;
    [NonSerialized] public Vector3 weaponParentOrigin;
    [NonSerialized] public Vector3 kickEuler;
    [NonSerialized] public Action fpKickAction = new(0.2f);
    [NonSerialized] public Action weaponSnapAction = new(0.5f);
    [NonSerialized] public float weaponSnapMagnitude = 0.5f;
    [NonSerialized] public float weaponSnapFrequency = 5f;
    [NonSerialized] public float lean;
    [NonSerialized] public float fovRatio;
    public float fovSpeed = 5f;
    [NonSerialized] public bool aiming;
    [NonSerialized] public bool screenshake;
    [NonSerialized] public Routine? screenshakeCoroutine;
    /// <summary>
    /// The hip view from the options; normalFov is the one in use, which SetFov can change and
    /// SetAimFov sets back to this.
    /// </summary>
    [NonSerialized] public float verticalFov = 60f;
    [NonSerialized] public float normalFov = 60f;
    [NonSerialized] public float zoomFov = CAMERA_AIM_FOV;
    [NonSerialized] public float walkOffsetMagnitude;
    [NonSerialized] public float extraPitch;

    static PlayerFpParent() => Host.ProcessReset += () => instance = null;

    private static Spring PositionSpring() =>
        new(POSITION_SPRING, POSITION_DRAG, new Vector3(-MAX_POSITION_OFFSET), new Vector3(MAX_POSITION_OFFSET), POSITION_SPRING_ITERAIONS);

    private static Spring RotationSpring() =>
        new(ROTATION_SPRING, ROTATION_DRAG, new Vector3(-MAX_ROTATION_OFFSET), new Vector3(MAX_ROTATION_OFFSET), ROTATION_SPRING_ITERAIONS);

    // Field of view ------------------------------------------------------------------------------

    /// <summary>
    /// Makes a horizontal field of view (the option, degrees) the hip view: converted to the
    /// vertical one for the screen's aspect. The options slider keeps it between 60 and 120.
    /// </summary>
    public void SetupVerticalFov(float hFov)
    {
        // For 90 degrees on a 16:9 screen: tan 45 is 1, divided by 1.78 gives 0.5625, whose
        // arctangent is 29.4 degrees, so the vertical view is about 58.7.
        float v = VerticalFov(hFov, Screen.Aspect);
        if (fpCamera != null) fpCamera.FieldOfView = v;
        verticalFov = v;
        normalFov = v;
    }

    /// <summary>The vertical field of view that shows a horizontal one on a screen of that aspect (width / height).</summary>
    public static float VerticalFov(float hFov, float aspect) =>
        2f * MathF.Atan(MathF.Tan(hFov * Mathx.Deg2Rad / 2f) / aspect) * Mathx.Rad2Deg;

    /// <summary>A weapon's aimed view; the hip view returns to the option's.</summary>
    public void SetAimFov(float zoom)
    {
        zoomFov = zoom;
        normalFov = verticalFov;
    }

    public void SetFov(float normal, float zoom)
    {
        normalFov = normal;
        zoomFov = zoom;
    }

    public void Aim() => aiming = true;

    public void StopAim() => aiming = false;

    // Impulses -----------------------------------------------------------------------------------

    public void KickCamera(Vector3 kick)
    {
        // A new kick restarts the timer and replaces the old angles; kicks don't add up.
        fpKickAction.Start();
        kickEuler = kick * CAMERA_KICK_MULTIPLIER;
    }

    public void ApplyWeaponSnap(float magnitude, float duration, float frequency)
    {
        weaponSnapAction.StartLifetime(duration);
        weaponSnapMagnitude = magnitude;
        weaponSnapFrequency = frequency;
    }

    public virtual void ApplyRecoil(Vector3 impulse)
    {
        positionSpring.AddVelocity(impulse);
        var r = new Vector3(impulse.Z, impulse.X, -impulse.X);
        // The further the weapon is already pushed out, the harder a shot turns it: the gain is 10
        // at rest and 110 at an offset of 0.2.
        float gain = (positionSpring.position.Length() / MAX_POSITION_OFFSET + 0.1f) * ROTATION_IMPULSE_GAIN;
        rotationSpring.AddVelocity(r * gain);
        // During a shake the recoil leaves the camera alone, since its kick would overwrite the
        // shake's.
        if (!screenshake) KickCamera(r);
    }

    /// <summary>Shakes the view in <paramref name="iterations"/> fading steps; a new shake replaces a running one.</summary>
    public virtual void ApplyScreenshake(float magnitude, int iterations)
    {
        // The stopped routine doesn't reach its last lines; the new one sets screenshake again and
        // clears it at its own end.
        if (screenshakeCoroutine != null) StopRoutine(screenshakeCoroutine);
        screenshakeCoroutine = StartRoutine(Screenshake(magnitude, iterations));
    }

    private IEnumerator Screenshake(float magnitude, int iterations)
    {
        screenshake = true;
        for (int i = 0; i < iterations; i++)
        {
            // Strength falls in equal steps: magnitude 2 over 4 iterations gives 2, 1.5, 1 and
            // 0.5.
            float a = (iterations - i) / (float)iterations * magnitude;
            positionSpring.AddVelocity(Rng.InsideUnitSphere * a * SCREENSHAKE_WEAPON_SHAKE);
            KickCamera(Rng.InsideUnitSphere * a);
            // Shorter than the 0.2 second kick timer, so the next kick takes over before the last
            // has run out.
            yield return new WaitSeconds(SCREENSHAKE_ITERATION_TIME);
        }
        screenshake = false;
        screenshakeCoroutine = null;
    }

    // Lifecycle ----------------------------------------------------------------------------------

    protected override void OnWake()
    {
        instance = this;
        if (fpCamera != null) fpCamera.FieldOfView = CAMERA_HIP_FOV;
        movementProbe = Transform.Parent;
        positionSpring = PositionSpring();
        rotationSpring = RotationSpring();
        if (Transform.ChildCount > 0)
        {
            weaponParent = Transform.GetChild(0);
            weaponParentOrigin = weaponParent.LocalPosition;
        }
        fpCameraParent = fpCamera?.Transform.Parent;
        fpsController = GetComponentInParent<FirstPersonController>();
        actor = GetComponentInParent<ActorController>()?.actor;
        AudioListener.Volume = LISTENER_VOLUME;
        // Replaces the default hip view set above with the player's option and fills verticalFov,
        // which OnStart and SetAimFov rely on.
        SetupVerticalFov(OptionsUi.GetOptions().fieldOfView);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnStart()
    {
        // OnFrame adds its offsets to this, not to the current position, so they don't accumulate.
        localOrigin = Transform.LocalPosition;
        if (movementProbe != null)
        {
            // Seeded with the current pose so the first OnFrame doesn't read the whole world
            // position as one frame's movement.
            lastPosition = movementProbe.Position;
            lastRotation = movementProbe.EulerAngles;
        }
        // Values given to SetFov or SetAimFov before this point are replaced here.
        normalFov = verticalFov;
        zoomFov = CAMERA_AIM_FOV;
    }

    protected override void OnFrame()
    {
        float dt = Clock.DeltaTime;
        float step = fpsController != null ? fpsController.StepCycle() : 0f;

        float target = 0f;
        if (actor != null && !actor.IsSeated())
        {
            float size = aiming ? WALK_OFFSET_MAGNITUDE_AIMING : WALK_OFFSET_MAGNITUDE;
            // The bob reaches full size at about 7.7 units per second, where the squared speed is
            // 60; at 3 it is 9 / 60, or 0.15 of full size. When seated or without an actor the
            // target stays 0 and the bob fades out.
            target = Mathx.Clamp01(actor.Velocity().LengthSquared() / 60f) * size;
        }
        walkOffsetMagnitude = Mathx.MoveTowards(walkOffsetMagnitude, target, WALK_OFFSET_MAGNITUDE_CHANGE_SPEED * dt);
        // The sideways sway repeats every 2 step units and the vertical one every 1, so the weapon
        // dips twice per sway and traces a figure eight.
        var walkOffset = new Vector3(
            MathF.Cos(step * MathF.PI) * walkOffsetMagnitude,
            MathF.Sin(step * 2f * MathF.PI) * walkOffsetMagnitude * 0.7f,
            0f);

        positionSpring.Update();
        rotationSpring.Update();

        float v = 0f, dx = 0f, dy = 0f;
        if (movementProbe != null)
        {
            v = Transform.InverseTransformDirection(movementProbe.Position - lastPosition).Y;
            var euler = movementProbe.EulerAngles;
            // DeltaAngle takes the short way round, so a turn from 359 to 1 reads as 2 degrees,
            // not -358.
            dx = Mathx.DeltaAngle(lastRotation.X, euler.X);
            dy = Mathx.DeltaAngle(lastRotation.Y, euler.Y);
            lastPosition = movementProbe.Position;
            lastRotation = euler;
        }

        float s = WeaponSnap();
        Transform.LocalPosition = localOrigin + positionSpring.position + new Vector3(0f, -0.2f * s, 0f) + walkOffset;
        Transform.LocalEulerAngles = rotationSpring.position + new Vector3(-20f * s, 0f, 0f);

        // Added after the pose is written, so it shows next frame, and straight to the position,
        // from which the springs pull back. The inputs are already per-frame changes and so aren't
        // scaled by dt: a yaw of 10 degrees swings the weapon 1 degree the other way.
        rotationSpring.position += new Vector3(5f * v - 0.1f * dx, -0.1f * dy, 0f);
        positionSpring.position += new Vector3(-0.0001f * dy, 0.0001f * dx, 0f);

        fovRatio = Mathx.MoveTowards(fovRatio, aiming ? 1f : 0f, fovSpeed * dt);
        if (fpCamera != null) fpCamera.FieldOfView = Mathx.Lerp(normalFov, zoomFov, fovRatio);
    }

    /// <summary>The weapon's dip after a shot: a fading wobble over the snap timer.</summary>
    private float WeaponSnap()
    {
        if (weaponSnapAction.TrueDone()) return 0f;
        float r = weaponSnapAction.Ratio();
        // Zero at both ends: the sine starts at 0 and 1 - r ends at 0. Halfway, with magnitude 0.5
        // and frequency 5, it is 0.5 * sin(1.5) * 0.5, about 0.25, which OnFrame turns into a drop
        // of 0.05 and a pitch of -5 degrees.
        return (1f - r) * MathF.Sin((1f - r + 0.1f) * r * weaponSnapFrequency) * weaponSnapMagnitude;
    }

    protected override void OnLateFrame()
    {
        float dt = Clock.DeltaTime;
        if (fpCamera != null)
        {
            fpCamera.Transform.LocalPosition = HeadLeanOffset();
            var euler = new Vector3(0f, 0f, -LEAN_MAX_CAMERA_ROLL_ANGLE * lean);
            // The half sine swings the kick out and back: nothing at the ends, the full angle
            // halfway.
            if (!fpKickAction.TrueDone()) euler += MathF.Sin(MathF.PI * fpKickAction.Ratio()) * kickEuler;
            fpCamera.Transform.LocalEulerAngles = euler;
        }

        extraPitch = Mathx.MoveTowards(extraPitch, aiming ? 0f : WEAPON_EXTRA_PITCH, dt);
        if (weaponParent == null) return;

        var target = weaponParentOrigin;
        if (!aiming)
        {
            // Leaning lowers the weapon on either side, because the left vector's Y is positive
            // while lean is negative there: lean 1 gives (0.1, -0.1), lean -1 gives (-0.3, -0.09).
            target += lean > 0f
                ? new Vector3(1f, -1f, 0f) * lean * LEAN_MAX_WEAPON_OFFSET_RIGHT
                : new Vector3(1f, 0.3f, 0f) * lean * LEAN_MAX_WEAPON_OFFSET_LEFT;
        }
        weaponParent.LocalPosition = Mathx.MoveTowards(weaponParent.LocalPosition, target, 2f * dt);

        // Turns an angle such as 350 into -10, so the added pitch doesn't jump as the view crosses
        // level; at the full extraPitch of 0.1 that adds -1 degree.
        float pitch = fpCameraParent != null ? Mathx.DeltaAngle(0f, fpCameraParent.LocalEulerAngles.X) : 0f;
        weaponParent.LocalEulerAngles = new Vector3(pitch * extraPitch, 0f, -LEAN_MAX_ROLL_ANGLE * lean);
    }

    /// <summary>The head's sideways lean, held short of walls.</summary>
    private Vector3 HeadLeanOffset()
    {
        var offset = new Vector3(LEAN_MAX_HEAD_OFFSET * lean, 0f, 0f);
        float length = offset.Length();
        // With no lean there is no direction, and the division below would be by zero.
        if (length <= Mathx.ZeroLength || fpCameraParent == null) return offset;
        var direction = fpCameraParent.TransformDirection(offset / length);
        // The hit distance is how far the head's sphere travels before touching: asking for 0.4
        // and hitting at 0.15 leaves an offset of 0.15.
        if (Physics.SphereCast(fpCameraParent.Position, LEAN_HEAD_SPHERECAST_RADIUS, direction, out var hit, length, LEAN_MASK))
            offset = offset / length * hit.Distance;
        return offset;
    }
}
