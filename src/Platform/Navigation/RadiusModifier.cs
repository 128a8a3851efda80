namespace Platform.Navigation;

/// <summary>
/// Keeps an agent's paths a radius away from the corners they turn around: each inner waypoint is
/// moved away from the inside of its turn by <see cref="Radius"/>. Takes effect while enabled, on the
/// path requester of the same object.
/// </summary>
public sealed class RadiusModifier : Behaviour
{
    public float Radius = 1f;
}
