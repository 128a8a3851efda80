namespace Platform;

/// <summary>A full-screen effect on a camera's object, switched on and off with its enabled flag.</summary>
public abstract class ImageEffect : Behaviour
{
    /// <summary>The camera on the same object, or null when the effect was put on an object without one.</summary>
    public Camera? Camera => GetComponent<Camera>();

    /// <summary>Whether the effect applies now: enabled, active, and its camera enabled.</summary>
    public bool IsApplied => IsActiveAndEnabled && Camera is { IsActiveAndEnabled: true };
}
