namespace Platform;

/// <summary>Per-host list of enabled cameras in creation order, for the main camera and visibility.</summary>
internal sealed class CameraRegistry
{
    private readonly List<Camera> enabled = new();

    public IReadOnlyList<Camera> Enabled => enabled;

    public void Add(Camera camera)
    {
        if (enabled.Contains(camera)) return;
        // Component ids grow with creation, so sorting by id keeps creation order.
        int i = enabled.Count;
        while (i > 0 && enabled[i - 1].Id > camera.Id) i--;
        enabled.Insert(i, camera);
    }

    public void Remove(Camera camera) => enabled.Remove(camera);

    public Camera? Main
    {
        get
        {
            for (int i = 0; i < enabled.Count; i++)
            {
                var c = enabled[i];
                if (!c.IsDestroyed && c.CompareTag(Camera.MainCameraTag)) return c;
            }
            return null;
        }
    }

    public bool AnyCameraSees(Renderer renderer)
    {
        if (enabled.Count == 0) return false;
        int layer = renderer.Owner.Layer;
        var bounds = renderer.Bounds;
        for (int i = 0; i < enabled.Count; i++)
        {
            if (enabled[i].Sees(layer, bounds)) return true;
        }
        return false;
    }
}
