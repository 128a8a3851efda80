namespace Game.Battle;

/// <summary>The driver's horn: a weapon that only makes itself heard.</summary>
public class CarHorn : MountedWeapon
{
    public override void Shoot(Vector3 direction, bool useMuzzleDirection)
    {
        if (configuration.loud) user?.Highlight();
        audio?.Play();
        lastFired = Clock.Time;
    }
}
