namespace Game.Battle;

/// <summary>The launcher's missile: it leaves the tube slowly, carried along by the firer's own motion.</summary>
public class JavelinMissile : Rocket
{
    /// <summary>Share of the firer's velocity the missile keeps.</summary>
    public const float INHERITED_VELOCITY = 0.9f;

    public float ejectSpeed = 10f;

    protected override void OnStart()
    {
        base.OnStart();
        var carried = source.Exists() ? source.Velocity() * INHERITED_VELOCITY : Vector3.Zero;
        velocity = Transform.Forward * ejectSpeed + carried;
        if (light.Exists()) light.Enabled = false;
        if (trailParticles.Exists()) trailParticles.Stop(true);
    }
}
