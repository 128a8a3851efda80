namespace Platform;

/// <summary>
/// A view of the scene from its object's transform (looking along +z, y up): projection
/// settings, culling mask, clear mode, render target and the maths between world, viewport
/// (0 to 1, origin bottom left) and screen pixels (y up). Nothing is drawn.
/// </summary>
public sealed partial class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    [Persist] private float fieldOfView = 60f;
    [Persist] private float nearClipPlane = 0.3f;
    [Persist] private float farClipPlane = 1000f;
    [Persist] private int cullingMask = -1;
    [Persist] private CameraClearMode clearMode = CameraClearMode.Sky;
    [Persist] private Color backgroundColor = new(0.19f, 0.3f, 0.47f, 0f);
    [Persist] private float depth;
    [Persist] private RenderTexture? targetTexture;
    [Persist] private Rect rect = new(0f, 0f, 1f, 1f);
    [Persist] private bool orthographic;
    [Persist] private float orthographicSize = 5f;
    [Persist] private float aspectOverride;

    private int settingsVersion;
    private CameraRegistry? registry;

    /// <summary>The first enabled camera tagged "MainCamera", in creation order; null when there is none.</summary>
    public static Camera? Main => Host.RequireCurrent().Module<CameraRegistry>().Main;

    /// <summary>Every enabled camera in creation order (a live view: do not keep it across frames).</summary>
    public static IReadOnlyList<Camera> AllCameras => Host.RequireCurrent().Module<CameraRegistry>().Enabled;

    public static int AllCamerasCount => AllCameras.Count;

    /// <summary>Copies the enabled cameras into a caller's buffer; returns how many were copied.</summary>
    public static int GetAllCameras(Camera[] buffer)
    {
        var all = AllCameras;
        int n = Math.Min(buffer.Length, all.Count);
        for (int i = 0; i < n; i++) buffer[i] = all[i];
        return n;
    }

    /// <summary>Vertical field of view in degrees, kept within (0, 179].</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => Set(ref fieldOfView, float.IsFinite(value) ? Math.Clamp(value, 0.00001f, 179f) : fieldOfView);
    }

    public float NearClipPlane
    {
        get => nearClipPlane;
        set => Set(ref nearClipPlane, float.IsFinite(value) ? MathF.Max(value, 0.0001f) : nearClipPlane);
    }

    public float FarClipPlane
    {
        get => farClipPlane;
        set => Set(ref farClipPlane, float.IsFinite(value) ? MathF.Max(value, nearClipPlane + 0.0001f) : farClipPlane);
    }

    /// <summary>Layers the camera sees, one bit per layer; -1 for all, 0 for none.</summary>
    public int CullingMask
    {
        get => cullingMask;
        set => cullingMask = value;
    }

    public CameraClearMode ClearMode
    {
        get => clearMode;
        set => clearMode = value;
    }

    public Color BackgroundColor
    {
        get => backgroundColor;
        set => backgroundColor = value;
    }

    /// <summary>Drawing order among cameras: higher draws later, on top.</summary>
    public float Depth
    {
        get => depth;
        set => depth = value;
    }

    /// <summary>The texture this camera renders into instead of the screen; its size then sets the pixel rect.</summary>
    public RenderTexture? TargetTexture
    {
        get => targetTexture;
        set
        {
            targetTexture = value;
            settingsVersion++;
        }
    }

    /// <summary>The part of the screen (or target) used, as fractions: (0, 0, 1, 1) is all of it.</summary>
    public Rect Rect
    {
        get => rect;
        set
        {
            rect = value;
            settingsVersion++;
        }
    }

    public bool Orthographic
    {
        get => orthographic;
        set
        {
            orthographic = value;
            settingsVersion++;
        }
    }

    /// <summary>Half the height of the orthographic view in world units.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set => Set(ref orthographicSize, float.IsFinite(value) && value > 0f ? value : orthographicSize);
    }

    /// <summary>Width over height of the view; follows the pixel rect unless set.</summary>
    public float Aspect
    {
        get
        {
            if (aspectOverride > 0f) return aspectOverride;
            var pr = PixelRect;
            return pr.Height > 0f ? pr.Width / pr.Height : 1f;
        }
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Log.Warning($"Camera '{Name}': aspect {value} ignored; it must be positive.");
                return;
            }
            aspectOverride = value;
            settingsVersion++;
        }
    }

    /// <summary>Makes the aspect follow the pixel rect again.</summary>
    public void ResetAspect()
    {
        aspectOverride = 0f;
        settingsVersion++;
    }

    /// <summary>The pixels of the screen (or target texture) the camera covers, y up from the bottom.</summary>
    public Rect PixelRect
    {
        get
        {
            float w, h;
            if (targetTexture != null)
            {
                w = targetTexture.Width;
                h = targetTexture.Height;
            }
            else
            {
                var screen = Owner.Host.Module<ScreenState>();
                w = screen.Width;
                h = screen.Height;
            }
            float x0 = Math.Clamp(rect.X, 0f, 1f), x1 = Math.Clamp(rect.X + rect.Width, 0f, 1f);
            float y0 = Math.Clamp(rect.Y, 0f, 1f), y1 = Math.Clamp(rect.Y + rect.Height, 0f, 1f);
            return new Rect(x0 * w, y0 * h, MathF.Max(0f, x1 - x0) * w, MathF.Max(0f, y1 - y0) * h);
        }
    }

    public int PixelWidth => (int)PixelRect.Width;

    public int PixelHeight => (int)PixelRect.Height;

    /// <summary>How many explicit renders the camera made (see <see cref="Render"/>).</summary>
    public int RenderCount { get; private set; }

    /// <summary>The settings at the last explicit render; null before any.</summary>
    public CameraRenderRecord? LastRender { get; private set; }

    /// <summary>
    /// Renders once now, into the target texture when there is one. Nothing is drawn: the render
    /// is counted and the settings it saw are recorded. Works on a disabled camera too.
    /// </summary>
    public void Render()
    {
        RenderCount++;
        var fog = Owner.Host.Module<RenderSettingsState>().FogEnabled;
        LastRender = new CameraRenderRecord(Clock.FrameCount, fog, cullingMask, clearMode, targetTexture);
        targetTexture?.RecordRender();
    }

    /// <summary>Whether a renderer on that layer with those world bounds is in this camera's view.</summary>
    internal bool Sees(int layer, Bounds bounds) =>
        (cullingMask & (1 << layer)) != 0 && Frustum.Intersects(bounds);

    protected override void OnEnabled()
    {
        registry = Owner.Host.Module<CameraRegistry>();
        registry.Add(this);
    }

    protected override void OnDisabled() => registry?.Remove(this);

    private void Set(ref float field, float value)
    {
        if (field == value) return;
        field = value;
        settingsVersion++;
    }
}
