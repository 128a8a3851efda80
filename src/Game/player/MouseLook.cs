namespace Game.Player;

/// <summary>
/// Turns the first-person camera parent by the look delta the local player's controller hands
/// over: yaw and pitch both go to the camera parent, the body never turns.
/// </summary>
[Serializable]
public class MouseLook
{
    /// <summary>How far short of straight up or down the view stops, degrees.</summary>
    public const float ROTATION_PADDING = 3f;

    /// <summary>Set by the pause menu while it is open.</summary>
    public static bool paused;

    public float XSensitivity = 2f;
    public float YSensitivity = 2f;
    public float sensitivityMultiplier = 1f;
    public bool invertY;
    public bool clampVerticalRotation = true;

    /// <summary>Kept for configuration; the clamp uses <see cref="ROTATION_PADDING"/>.</summary>
    public float MinimumX = -90f;

    /// <summary>Kept for configuration; the clamp uses <see cref="ROTATION_PADDING"/>.</summary>
    public float MaximumX = 90f;

    public bool smooth;
    public float smoothTime = 5f;
    public bool enabled = true;

    [NonSerialized] public Quaternion m_CharacterTargetRot = Quaternion.Identity;
    [NonSerialized] public Quaternion m_CameraTargetRot = Quaternion.Identity;

    static MouseLook() => Host.ProcessReset += () => paused = false;

    public void Init(Transform character, Transform camera)
    {
        m_CharacterTargetRot = character.LocalRotation;
        m_CameraTargetRot = camera.LocalRotation;
    }

    public void LookRotation(Transform character, Transform camera, float aimx, float aimy)
    {
        if (!enabled || paused) return;

        float yaw = aimx * XSensitivity * sensitivityMultiplier;
        float pitch = aimy * YSensitivity * sensitivityMultiplier;
        if (invertY) pitch = -pitch;

        var euler = camera.LocalEulerAngles + new Vector3(-pitch, yaw, 0f);
        if (clampVerticalRotation) euler.X = ClampPitch(euler.X);

        m_CameraTargetRot = Mathx.Euler(euler);
        camera.LocalRotation = smooth
            ? Mathx.Slerp(camera.LocalRotation, m_CameraTargetRot, smoothTime * Clock.DeltaTime)
            : m_CameraTargetRot;
    }

    /// <summary>A pitch in [0, 360) kept within 87 degrees of level either way.</summary>
    public static float ClampPitch(float x)
    {
        x = Angles.Wrap360(x);
        const float down = 90f - ROTATION_PADDING;
        const float up = 270f + ROTATION_PADDING;
        if (x > down && x <= 180f) return down;
        if (x > 180f && x < up) return up;
        return x;
    }
}
