namespace Game.Battle;

/// <summary>
/// One hit a soldier takes, as the damage forms hand it on: the eight values of every hit, then
/// what only some hits carry.
/// </summary>
public readonly record struct ActorHit(float HealthDamage, float BalanceDamage, bool Piercing, Vector3 Point,
    Vector3 Direction, Vector3 ImpactForce, Actor? Firer, int Mask)
{
    /// <summary>The form with a head flag and kill type: it shows the damage number, and no ads on a fall.</summary>
    public bool WithKillInfo { get; init; }

    public bool IsHead { get; init; }

    public KillType.killType KillKind { get; init; }

    /// <summary>Online, this machine reports the hit though no firer of its own made it (a kill zone).</summary>
    public bool VictimReports { get; init; }
}
