namespace Game.Battle;

/// <summary>A scoped item that reads the range to the aimed point and, when fired, marks that point.</summary>
public class Binoculars : ScopedWeapon
{
    /// <summary>Reach of the range finder; also the reading when nothing is in reach.</summary>
    public const float RANGE_RAY_LENGTH = 999f;

    /// <summary>How far off the struck surface the marker is left.</summary>
    public const float MARKER_OFFSET = 0.2f;

    [NonSerialized] public int lastRangeReading;

    /// <summary>A reading every 0.3 s.</summary>
    [NonSerialized] public Action findRangeAction = new(0.3f);

    /// <summary>The marker left at the ordered point.</summary>
    public SceneObject? effectPrefab;

    public Canvas? rangeCanvas;
    public Text? rangeText;

    protected override void OnFrame()
    {
        base.OnFrame();
        if (!findRangeAction.TrueDone() || !scope.Exists() || !scope.ActiveInHierarchy) return;
        lastRangeReading = RangeRay(out var hit) ? Mathx.RoundHalfToEven(hit.Distance) : (int)RANGE_RAY_LENGTH;
        if (rangeText != null) rangeText.Value = lastRangeReading.ToString(System.Globalization.CultureInfo.InvariantCulture);
        findRangeAction.Start();
    }

    /// <summary>Only the cool-down applies: the binoculars need neither ammunition nor a drawn state.</summary>
    public override void Fire(Vector3 direction, bool useMuzzleDirection)
    {
        if (CoolingDown() || !RangeRay(out var hit)) return;
        if (AnimatorActive) animator!.SetTrigger("fire");
        if (effectPrefab.Exists()) World.Instantiate(effectPrefab, hit.Point + hit.Normal * MARKER_OFFSET, Quaternion.Identity);
        lastFired = Clock.Time;
        if (user != null) Squad.BinocularOrder(user, hit.Point);
    }

    private bool RangeRay(out RayHit hit)
    {
        var muzzle = configuration.muzzle.Exists() ? configuration.muzzle : Transform;
        return Physics.Raycast(muzzle.Position, muzzle.Forward, out hit, RANGE_RAY_LENGTH);
    }
}
