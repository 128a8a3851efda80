namespace Platform;

/// <summary>
/// Named analogue inputs ("Horizontal", "Vertical", "Mouse X", ...). Every axis rests at 0 unless a
/// test sets it (<see cref="InputSystem.SetAxis"/>); unknown names are at rest too.
/// </summary>
public static class Axes
{
    public static float Get(string name) => InputSystem.CurrentOrNull?.GetAxis(name) ?? 0f;

    /// <summary>The same value: axes here have no smoothing.</summary>
    public static float GetRaw(string name) => Get(name);
}
