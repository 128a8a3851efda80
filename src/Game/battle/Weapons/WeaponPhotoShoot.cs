namespace Game.Battle;

/// <summary>
/// Developer tool for the catalogue's pictures: on its first frame it lays the scene's weapon flat
/// at the origin, photographs it side-on with its own camera, re-frames that picture with a second
/// camera and writes the result as a PNG file.
/// </summary>
public class WeaponPhotoShoot : Behaviour
{
    public const int FIRST_PASS_SIZE = 2048;
    public const int PICTURE_HEIGHT = 608;
    public const int LARGE_PICTURE_WIDTH = 1760;
    public const int PICTURE_WIDTH = 840;
    public const float LARGE_PASS2_ZOOM = 0.5f;
    public const float PASS2_ZOOM = 0.85f;
    public const string FILE_NAME = "weapon_render.png";

    /// <summary>A wide picture (long guns) instead of a narrow one.</summary>
    public bool large;

    /// <summary>Above 1 the weapon fills more of the picture, below 1 less.</summary>
    public float sizeMultiplier = 1f;

    [NonSerialized] public Camera? camera;
    public Camera? pass2Camera;
    [NonSerialized] public RenderTexture? renderTexture;

    /// <summary>The flat material put on every part of the model.</summary>
    public Material? material;

    /// <summary>The quad that shows the first pass to the second camera.</summary>
    public Renderer? pass2Quad;

    /// <summary>The model photographed when the scene holds no weapon.</summary>
    public SceneObject? fallbackTarget;

    /// <summary>Where the picture file goes; empty for the working folder.</summary>
    public string outputFolder = "";

    /// <summary>The picture of the last shoot; null before one.</summary>
    [NonSerialized] public Texture2D? picture;

    protected override void OnStart()
    {
        camera = GetComponent<Camera>();
        Shoot();
    }

    public void Shoot()
    {
        renderTexture = new RenderTexture(FIRST_PASS_SIZE, FIRST_PASS_SIZE, 24, "Weapon Photo");
        var weapon = World.FindFirst<Weapon>();
        var target = weapon != null ? weapon.Owner : fallbackTarget;
        if (!target.Exists())
        {
            Log.Error("No weapon target");
            return;
        }
        if (camera == null || pass2Camera == null)
        {
            Log.Error("WeaponPhotoShoot: both cameras are needed for a photo.");
            return;
        }

        target.Transform.Position = Vector3.Zero;
        var arms = target.Transform.Find("Arms");
        var armsRenderer = arms != null ? arms.Owner.GetComponent<Renderer>() : null;
        if (armsRenderer != null) armsRenderer.Enabled = false;
        var animator = target.GetComponent<Animator>();
        if (animator != null) animator.Enabled = false;

        var bounds = FlattenAndMeasure(target);
        var centre = bounds.Center;
        float e = bounds.Extents.Z;
        camera.Transform.Position = new Vector3(-10f, centre.Y, centre.Z);
        camera.OrthographicSize = e + e * (5f - 5f * sizeMultiplier) + 0.1f;
        camera.Aspect = 1f;
        camera.TargetTexture = renderTexture;
        if (pass2Quad != null && pass2Quad.SharedMaterial != null) pass2Quad.SharedMaterial.MainTexture = renderTexture;
        camera.Render();
        camera.Enabled = false;

        var framed = new RenderTexture(large ? LARGE_PICTURE_WIDTH : PICTURE_WIDTH, PICTURE_HEIGHT, 24, "Weapon Picture");
        pass2Camera.OrthographicSize *= large ? LARGE_PASS2_ZOOM : PASS2_ZOOM;
        pass2Camera.TargetTexture = framed;
        pass2Camera.Render();
        pass2Camera.Enabled = false;

        // Cameras draw nothing headless: the picture has the framed size and the texture's blank pixels.
        picture = new Texture2D(framed.Width, framed.Height, "Weapon Render");
        Log.Info("Writing stream");
        var path = Path.Combine(outputFolder, FILE_NAME);
        try
        {
            File.WriteAllBytes(path, picture.EncodeToPng());
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"WeaponPhotoShoot: could not write {path}: {error.Message}");
            return;
        }
        Log.Info("Done!");
    }

    /// <summary>Puts the flat material on every shown part and returns their bounds joined with the origin.</summary>
    private Bounds FlattenAndMeasure(SceneObject target)
    {
        var bounds = new Bounds(Vector3.Zero, Vector3.Zero);
        foreach (var renderer in target.GetComponentsInChildren<Renderer>())
        {
            if (!renderer.Enabled) continue;
            var materials = renderer.SharedMaterials;
            var flat = new Material?[Math.Max(1, materials.Length)];
            Array.Fill(flat, material);
            renderer.SharedMaterials = flat;
            bounds.Encapsulate(renderer.Bounds);
        }
        return bounds;
    }
}
