/*
 * Derives the angle from the clock, not from frame steps, so no error accumulates.
 */
namespace Game.Player;

/// <summary>The title splash's spinning rotor.</summary>
public sealed class SplashRotor : Behaviour
{
    public const float ROTOR_SPEED = 1000f;

    protected override void OnLateFrame() => Transform.LocalRotation = Mathx.Euler(0f, 0f, ROTOR_SPEED * Clock.Time);
}
