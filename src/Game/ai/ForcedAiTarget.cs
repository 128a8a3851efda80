namespace Game.AI;

/// <summary>
/// A fixed target dummy for test scenes: it counts as an alive, always marked soldier that bots
/// can choose, and counts the hits it takes without being harmed.
/// </summary>
public class ForcedAiTarget : Actor
{
    public TargetType type = TargetType.Infantry;

    [NonSerialized] public int hits;

    protected override void OnWake()
    {
    }

    protected override void OnStart()
    {
        dead = false;
        ActorManager.SetAlive(this);
    }

    protected override void OnFrame() => Highlight();

    protected override void OnPhysicsStep()
    {
    }

    public override Vector3 Position() => Transform.Position;

    public override Vector3 CenterPosition() => Transform.Position;

    public override Vector3 Velocity() => Vector3.Zero;

    public override TargetType GetTargetType() => type;

    public override bool Damage(float healthDamage, float balanceDamage, bool piercing, Vector3 point, Vector3 direction,
        Vector3 impactForce, Actor? firer, int mask) => CountHit(healthDamage, balanceDamage);

    public override bool Damage(float healthDamage, float balanceDamage, bool piercing, Vector3 point, Vector3 direction,
        Vector3 impactForce, Actor? firer, int mask, bool isHead, KillType.killType kT) => CountHit(healthDamage, balanceDamage);

    private bool CountHit(float healthDamage, float balanceDamage)
    {
        hits++;
        Log.Info("Took damage: " + healthDamage + " (balance: " + balanceDamage + " Hits: " + hits);
        return true;
    }
}
