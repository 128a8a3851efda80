namespace Game.Battle;

/// <summary>A free-aiming mounted gun: it points where its user looks, within its pitch range, with its own aiming view.</summary>
public class MountedCameraWeapon : MountedWeapon
{
    public const float CAMERA_DEPTH = 50f;

    /// <summary>The aiming view; on only while a person aims.</summary>
    [NonSerialized] public Camera? camera;

    /// <summary>Largest local pitch, degrees (positive pitch looks down).</summary>
    public float maxPitch = 60f;

    public float minPitch = -15f;

    protected override void OnWake()
    {
        base.OnWake();
        camera = GetComponentInChildren<Camera>(true);
        if (camera != null)
        {
            camera.Enabled = false;
            camera.Depth = CAMERA_DEPTH;
        }
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (user == null || user.controller == null) return;
        var facing = user.controller.FacingDirection();
        if (!(facing.LengthSquared() > 0f) || !float.IsFinite(facing.LengthSquared())) return;

        var t = Transform;
        t.Rotation = Mathx.LookRotation(facing, Vector3.UnitY);
        var local = t.LocalEulerAngles;
        float pitch = Math.Clamp(Mathx.DeltaAngle(0f, local.X), minPitch, maxPitch);
        t.LocalEulerAngles = new Vector3(pitch, local.Y, local.Z);
        // Looking again along its own forward with world up removes any roll the clamp left.
        t.Rotation = Mathx.LookRotation(t.Forward, Vector3.UnitY);
    }

    public override void SetAiming(bool aiming)
    {
        base.SetAiming(aiming);
        if (user != null && !user.aiControlled && camera != null) camera.Enabled = aiming;
    }

    public override void Holster()
    {
        base.Holster();
        if (user != null && !user.aiControlled && camera != null) camera.Enabled = false;
    }

    public override void Shoot(Vector3 direction, bool useMuzzleDirection) => LocalShot(direction, useMuzzleDirection);

    public override Projectile? SpawnProjectile(Vector3 direction) => SpawnAt(MuzzlePosition(), direction);
}
