namespace Game.Battle;

/// <summary>Makes the exploding projectile on its own object explode on its first frame, where it stands.</summary>
public class RightNowBomb : Behaviour
{
    protected override void OnStart()
    {
        var bomb = GetComponent<ExplodingProjectile>();
        if (bomb == null)
        {
            Log.Warning($"RightNowBomb on {Owner.Name} has no exploding projectile beside it.");
            return;
        }
        // A zero up vector leaves the object unrotated.
        bomb.ExplodeRN(Transform.Position, Vector3.Zero, true);
    }
}
