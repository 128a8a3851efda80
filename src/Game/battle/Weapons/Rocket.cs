namespace Game.Battle;

/// <summary>An exploding projectile with a light that goes out when it strikes.</summary>
public class Rocket : ExplodingProjectile
{
    [NonSerialized] public Light? light;

    protected override void OnWake()
    {
        base.OnWake();
        light = GetComponent<Light>();
    }

    public override bool Hit(Ray ray, RayHit hit)
    {
        bool applied = base.Hit(ray, hit);
        if (applied && light.Exists()) light.Enabled = false;
        return applied;
    }
}
