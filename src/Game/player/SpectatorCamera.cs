namespace Game.Player;

/// <summary>
/// The developer's spectator camera. It keeps running means of its velocities, but nothing sets
/// them, so it stays where the match start placed it.
/// </summary>
public class SpectatorCamera : Behaviour
{
    public const int SMOOTH_SAMPLES = 60;

    [NonSerialized] public Vector3 velocity;
    [NonSerialized] public Vector3 angularVelocity;
    [NonSerialized] public MeanFilterVector3 smoothVelocity = new(SMOOTH_SAMPLES);
    [NonSerialized] public MeanFilterVector3 smoothAngularVelocity = new(SMOOTH_SAMPLES);
    public bool smooth;
    public float speedMultiplier = 1f;

    protected override void OnPhysicsStep()
    {
        smoothVelocity.Tick(velocity);
        smoothAngularVelocity.Tick(angularVelocity);
    }
}
