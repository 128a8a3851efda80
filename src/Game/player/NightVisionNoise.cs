namespace Game.Player;

/// <summary>
/// The grain over the player's view while night vision is on. The noise effects sit switched off on
/// the player's cameras; night vision switches all of them together, whichever camera is showing.
/// </summary>
public static class NightVisionNoise
{
    public static void Enable() => Switch(true);

    public static void Disable() => Switch(false);

    private static void Switch(bool on)
    {
        // Looked up at each switch: the cameras come and go with the player's rig and vehicles.
        foreach (var effect in World.FindAll<NoiseAndGrainEffect>(true)) effect.Enabled = on;
    }
}
