namespace Game.Player;

/// <summary>
/// Sets its camera's far plane from what it sees: every fourth frame it casts rays through a
/// spread of screen points and keeps the farthest hit (at least 5 m; open sky gives 5 m).
/// </summary>
public class CameraAutoClippingPlanes : Behaviour
{
    public const float MIN_FAR_PLANE = 5f;

    /// <summary>Frames between two measurements, minus one.</summary>
    public const int FRAME_SKIP = 3;

    public int clippingMask = int.MaxValue;
    public float maxDistance = 2000f;
    [NonSerialized] public Camera? cam;
    [NonSerialized] public int frames;

    /// <summary>Rays cast by the last measurement.</summary>
    [NonSerialized] public int raysCast;

    protected override void OnStart() => cam = GetComponent<Camera>();

    protected override void OnLateFrame()
    {
        frames++;
        if (frames <= FRAME_SKIP) return;
        frames = 0;
        if (cam == null) return;
        cam.FarClipPlane = Measure();
    }

    public float Measure()
    {
        raysCast = 0;
        int w = Screen.Width;
        int h = Screen.Height;
        float far = MathF.Max(MIN_FAR_PLANE, Cast(w / 2, h / 2));
        far = MathF.Max(far, Cast(0, h));
        far = MathF.Max(far, Cast(0, 0));
        far = MathF.Max(far, Cast(w, h));
        far = MathF.Max(far, Cast(w, 0));
        far = MathF.Max(far, Cast(0, h / 2));
        far = MathF.Max(far, Cast(w, h / 2));
        far = MathF.Max(far, Cast(w / 4, h / 2));
        far = MathF.Max(far, Cast(w, 3 * h / 4));
        int stepX = Math.Max(1, w / 10);
        int stepY = Math.Max(1, h / 10);
        for (int x = w / 20; x < w; x += stepX)
        {
            for (int y = h / 20; y < h; y += stepY) far = MathF.Max(far, Cast(x, y));
        }
        return far;
    }

    /// <summary>Hit distance through a screen pixel, 0 on a miss.</summary>
    private float Cast(int x, int y)
    {
        raysCast++;
        var ray = cam!.ScreenPointToRay(new Vector2(x, y));
        return Physics.Raycast(ray, out var hit, maxDistance, clippingMask) ? hit.Distance : 0f;
    }
}
