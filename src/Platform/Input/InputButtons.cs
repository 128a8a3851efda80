namespace Platform;

/// <summary>
/// Named digital inputs ("Fire", "Jump", "Loadout", ...). Every button is up unless a test presses it
/// (<see cref="InputSystem.PressButton"/>); unknown names are up.
/// </summary>
public static class InputButtons
{
    public static bool IsDown(string name) => InputSystem.CurrentOrNull?.IsButtonDown(name) ?? false;

    /// <summary>Went down in this frame.</summary>
    public static bool Pressed(string name) => InputSystem.CurrentOrNull?.WasButtonPressed(name) ?? false;

    /// <summary>Came up in this frame.</summary>
    public static bool Released(string name) => InputSystem.CurrentOrNull?.WasButtonReleased(name) ?? false;
}
