namespace Platform;

/// <summary>
/// Keyboard and hardware-button state of the running host. Every key is up unless a test presses it
/// (<see cref="InputSystem.PressKey"/>); without a host every query answers at rest.
/// </summary>
public static class Keys
{
    /// <summary>Held down this frame.</summary>
    public static bool IsDown(KeyCode key) => InputSystem.CurrentOrNull?.IsKeyDown(key) ?? false;

    /// <summary>Went down in this frame.</summary>
    public static bool Pressed(KeyCode key) => InputSystem.CurrentOrNull?.WasKeyPressed(key) ?? false;

    /// <summary>Came up in this frame.</summary>
    public static bool Released(KeyCode key) => InputSystem.CurrentOrNull?.WasKeyReleased(key) ?? false;

    /// <summary>Any key held down this frame.</summary>
    public static bool AnyDown => InputSystem.CurrentOrNull?.AnyKeyDown ?? false;

    /// <summary>A key or a finger on the screen went down in this frame.</summary>
    public static bool AnyPressedThisFrame => InputSystem.CurrentOrNull?.AnyPressedThisFrame ?? false;
}
