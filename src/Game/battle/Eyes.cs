/*
 * Runs an endless blink routine from wake on, which shifts the material's texture offset between
 * open and closed. The Force methods stop that routine before setting the eye, so no blink undoes
 * the pose until AutoUpdateEye starts a new routine.
 */
using System.Collections;

namespace Game.Battle;

/// <summary>Blinks by switching the eye texture between its open and closed halves at random intervals.</summary>
public class Eyes : Behaviour
{
    public const float AUTO_MIN_OPEN_TIME = 2f;
    public const float AUTO_MAX_OPEN_TIME = 8f;
    public const float BLINK_TIME = 0.2f;

    public static readonly Vector2 OpenOffset = new(0f, 0f);
    public static readonly Vector2 ClosedOffset = new(0.5f, 0f);

    [NonSerialized] public Material? material;

    private Routine? blinking;

    protected override void OnWake()
    {
        material = GetComponent<Renderer>()?.Material;
        AutoUpdateEye();
    }

    public void AutoUpdateEye()
    {
        StopRoutine(blinking);
        blinking = StartRoutine(Blink());
    }

    public void ForceOpenEye()
    {
        StopRoutine(blinking);
        OpenEye();
    }

    public void ForceCloseEye()
    {
        StopRoutine(blinking);
        CloseEye();
    }

    /// <summary>
    /// Leaves the routine running, so during automatic blinking its next step overrides this pose.
    /// </summary>
    public void OpenEye()
    {
        if (material != null) material.MainTextureOffset = OpenOffset;
    }

    public void CloseEye()
    {
        if (material != null) material.MainTextureOffset = ClosedOffset;
    }

    private IEnumerator Blink()
    {
        var open = new WaitSeconds(AUTO_MIN_OPEN_TIME);
        var blink = new WaitSeconds(BLINK_TIME);
        while (true)
        {
            OpenEye();
            // The one wait object is reused, so its length is drawn anew before each yield: 2 to 8
            // seconds open, then 0.2 closed.
            open.Seconds = Rng.Range(AUTO_MIN_OPEN_TIME, AUTO_MAX_OPEN_TIME);
            yield return open;
            CloseEye();
            yield return blink;
        }
    }
}
