using System.Collections;

namespace Game.Player;

/// <summary>The sprint field-of-view kick: widens the camera's view by <see cref="FOVIncrease"/> along a curve and back.</summary>
[Serializable]
public class FOVKick
{
    public const string NO_CAMERA = "FOVKick camera is null, please supply the camera to the constructor";
    public const string NO_CURVE = "FOVKick Increase curve is null, please define the curve for the field of view kicks";

    public Camera? Camera;
    [NonSerialized] public float originalFov;
    public float FOVIncrease = 3f;
    public float TimeToIncrease = 1f;
    public float TimeToDecrease = 1f;
    public Curve? IncreaseCurve = Curve.EaseInOut(0f, 0f, 1f, 1f);

    /// <summary>False (with the reason logged) when the camera or the curve is missing; the kick then does nothing.</summary>
    public bool Setup(Camera? camera)
    {
        if (camera == null)
        {
            Log.Error(NO_CAMERA);
            return false;
        }
        if (IncreaseCurve == null)
        {
            Log.Error(NO_CURVE);
            return false;
        }
        Camera = camera;
        originalFov = camera.FieldOfView;
        return true;
    }

    public IEnumerator FOVKickUp()
    {
        var camera = Camera;
        if (!camera.Exists() || IncreaseCurve == null) yield break;
        float t = Elapsed(camera);
        while (t < TimeToIncrease)
        {
            if (!camera.Exists()) yield break;
            camera.FieldOfView = originalFov + IncreaseCurve.Evaluate(t / TimeToIncrease) * FOVIncrease;
            t += Clock.DeltaTime;
            yield return null;
        }
    }

    public IEnumerator FOVKickDown()
    {
        var camera = Camera;
        if (!camera.Exists() || IncreaseCurve == null) yield break;
        float t = Elapsed(camera);
        while (t > 0f)
        {
            if (!camera.Exists()) yield break;
            camera.FieldOfView = originalFov + IncreaseCurve.Evaluate(TimeToDecrease > 0f ? t / TimeToDecrease : 0f) * FOVIncrease;
            t -= Clock.DeltaTime;
            yield return null;
        }
        if (camera.Exists()) camera.FieldOfView = originalFov;
    }

    /// <summary>How far into the kick the camera's current view is, read back from its field of view.</summary>
    private float Elapsed(Camera camera) =>
        FOVIncrease != 0f ? MathF.Abs((camera.FieldOfView - originalFov) / FOVIncrease) : 0f;
}
