namespace Game.Battle;

/// <summary>
/// A scoped launcher that fires only with a lock: on an enemy vehicle held in the sight, or on a
/// point marked by firing without a lock. A lock takes 2 s and holds 1 s after its target leaves
/// the sight.
/// </summary>
public class Javelin : ScopedWeapon
{
    public const float MAX_DISTANCE = 1000f;

    /// <summary>Layer 0: only the level blocks the line of sight to a target.</summary>
    public const int TARGET_LOS_MASK = 1;

    public const float LOCK_ON_DOT = 0.99f;

    /// <summary>The aiming reference; its forward axis is the line of sight.</summary>
    public Transform? pointSampler;

    public Image? lockImage;
    public Image? targetImage;
    public Sprite? lockingTexture;
    public Sprite? lockedTexture;

    /// <summary>The launcher's own cross-hair.</summary>
    public Renderer? crosshair;

    [NonSerialized] public bool hasManualTarget;
    [NonSerialized] public bool lockingOnManualTarget;
    [NonSerialized] public Vehicle? target;
    [NonSerialized] public Vector3 manualTargetPoint;

    /// <summary>Time to complete a lock.</summary>
    [NonSerialized] public Action lockOnAction = new(2f);

    /// <summary>How long a lock holds after its target leaves the sight.</summary>
    [NonSerialized] public Action lockOnStayAction = new(1f);

    private Transform Sampler => pointSampler.Exists() ? pointSampler : Transform;

    public override void Unholster()
    {
        base.Unholster();
        hasManualTarget = false;
        // An empty launcher drawn with missiles to spare is loaded at once.
        if (ammo == 0) ReloadDone();
    }

    public override void SetAiming(bool aiming)
    {
        base.SetAiming(aiming);
        if (aiming) hasManualTarget = false;
    }

    public override bool CanBeAimed() => base.CanBeAimed() && HasLoadedAmmo();

    public override void Fire(Vector3 direction, bool useMuzzleDirection)
    {
        if (HasLock())
        {
            base.Fire(direction, useMuzzleDirection);
            Reload(false);
        }
        else if (!hasManualTarget)
        {
            var sampler = Sampler;
            if (Physics.Raycast(sampler.Position, sampler.Forward, out var hit, MAX_DISTANCE, TARGET_LOS_MASK))
            {
                manualTargetPoint = hit.Point;
                hasManualTarget = true;
            }
        }
    }

    public bool IsLocking() => target.Exists() || lockingOnManualTarget;

    public bool HasLock() => IsLocking() && lockOnAction.Done();

    public bool IsInFov(Vector3 point) => Vector3.Dot(Mathx.SafeNormalize(point - Transform.Position), Sampler.Forward) > LOCK_ON_DOT;

    /// <summary>The vehicles other than the user's own, enemies first, then nearest first.</summary>
    public List<Vehicle> GetSortedTargets()
    {
        var result = new List<Vehicle>();
        var manager = ActorManager.instance;
        if (!manager.Exists() || manager.vehicles == null) return result;
        var own = user != null && user.IsSeated() ? user.seat!.vehicle : null;
        foreach (var vehicle in manager.vehicles)
        {
            if (vehicle.Exists() && !ReferenceEquals(vehicle, own)) result.Add(vehicle);
        }
        var here = Transform.Position;
        int team = user != null ? user.team : -1;
        // A stable sort keeps the registry's order among equals.
        var sorted = result
            .OrderBy(v => IsEnemy(v, team) ? 0 : 1)
            .ThenBy(v => Vector3.Distance(here, v.Transform.Position))
            .ToList();
        return sorted;
    }

    private static bool IsEnemy(Vehicle vehicle, int team)
    {
        var driver = vehicle.Driver();
        return driver != null && driver.team != team;
    }

    /// <summary>The first sorted vehicle whose hull is in the sight with a clear line to it; none when no vehicle qualifies.</summary>
    public Vehicle? FindTarget()
    {
        var muzzle = MuzzlePosition();
        foreach (var vehicle in GetSortedTargets())
        {
            // The hull, not the origin: on flat ground the origin lies in the ground and the ray would end there.
            var body = vehicle.BodyCentre();
            if (!IsInFov(body)) continue;
            float distance = Vector3.Distance(Transform.Position, body);
            var toVehicle = Mathx.SafeNormalize(body - muzzle);
            if (!Physics.Raycast(muzzle, toVehicle, distance, TARGET_LOS_MASK)) return vehicle;
        }
        return null;
    }

    protected override void OnLateFrame()
    {
        if (aiming) UpdateLock();
        else
        {
            target = null;
            lockingOnManualTarget = false;
            lockOnAction.Stop();
        }
        if (user != null && !user.aiControlled) UpdateDisplay();
    }

    private void UpdateLock()
    {
        bool pointInSight = hasManualTarget && IsInFov(manualTargetPoint);
        Vehicle? candidate = null;
        bool changed;
        if (hasManualTarget && (pointInSight || !lockOnStayAction.TrueDone()))
        {
            bool begun = !lockingOnManualTarget;
            lockingOnManualTarget = true;
            target = null;
            changed = begun;
            if (begun) lockOnAction.Start();
        }
        else
        {
            lockingOnManualTarget = false;
            candidate = FindTarget();
            changed = !ReferenceEquals(candidate, target);
        }

        if (pointInSight) lockOnStayAction.Start();
        if (changed && lockOnStayAction.TrueDone())
        {
            if (!lockingOnManualTarget) target = candidate;
            if (IsLocking()) lockOnAction.Start();
            else lockOnAction.Stop();
        }
        else if (!hasManualTarget && !changed && IsLocking() && HasLock())
        {
            // A locked vehicle stays locked for a while after it leaves the sight or is hidden.
            lockOnStayAction.Start();
        }
    }

    private void UpdateDisplay()
    {
        bool locking = IsLocking();
        var camera = Camera.Main;
        if (lockImage != null)
        {
            bool show = locking && camera != null;
            lockImage.Enabled = show;
            if (show)
            {
                var point = hasManualTarget || !target.Exists() ? manualTargetPoint : target.BodyCentre();
                lockImage.Transform.Position = camera!.WorldToScreenPoint(point) with { Z = 0f };
                lockImage.Sprite = lockOnAction.TrueDone() ? lockedTexture : lockingTexture;
            }
        }
        if (crosshair.Exists()) crosshair.Enabled = !locking && !hasManualTarget;
        if (targetImage != null)
        {
            bool show = aiming && hasManualTarget && camera != null;
            targetImage.Enabled = show;
            if (show) targetImage.Transform.Position = camera!.WorldToScreenPoint(manualTargetPoint) with { Z = 0f };
        }
    }
}
