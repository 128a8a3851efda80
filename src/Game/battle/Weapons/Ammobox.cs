namespace Game.Battle;

/// <summary>A thrown ammunition bag: re-arms the soldiers near it.</summary>
public class Ammobox : ResupplyPack
{
    /// <summary>The catalogue entry by which a soldier knows he carries one.</summary>
    public const string NAME = "AMMO BAG";

    protected override void ResupplyActor(Actor actor) => actor.ResupplyAmmo();
}
