namespace Game.Battle;

/// <summary>Makes the exploding projectile on its own object explode on its first frame, where it stands.</summary>
public class RightNowBomb : Behaviour
{
    protected override void OnStart()
    {
        // A zero up vector leaves the object unrotated.
        GetComponent<ExplodingProjectile>()!.ExplodeRN(Transform.Position, Vector3.Zero, true);
    }
}
