namespace Game.Battle;

/// <summary>A thrown medic pack: heals the soldiers near it and burns its own lifetime for each one it heals.</summary>
public class Medipack : ResupplyPack
{
    /// <summary>The catalogue entry by which a soldier knows he carries one.</summary>
    public const string NAME = "MEDIPACK";

    /// <summary>Seconds of life lost per soldier healed.</summary>
    public float reducedLifetimePerResupply = 5f;

    protected override void ResupplyActor(Actor actor)
    {
        if (actor.ResupplyHealth()) expireTime -= reducedLifetimePerResupply;
    }
}
