namespace Game.Battle;

/// <summary>
/// One place in a vehicle that a soldier can occupy, with its kind, seated pose, armour, exit
/// point and optional mounted weapon. The soldier's side of sitting down and getting out is the
/// actor's; the seat passes the news on to its vehicle.
/// </summary>
public partial class Seat : Behaviour
{
    public enum Type
    {
        Driver = 0,
        Pilot = 1,
        Gunner = 2,
        Passenger = 3,
    }

    public enum SitAnimation
    {
        Chair = 0,

        /// <summary>Astride.</summary>
        Quad = 1,
    }

    /// <summary>The physics layer of seats.</summary>
    public const int LAYER = 11;

    public Vehicle? vehicle;
    public Type type = Type.Passenger;
    public SitAnimation animation = SitAnimation.Chair;

    /// <summary>The seat's index in its vehicle's seat list; seat 0 is the driver's.</summary>
    public int seatid;

    /// <summary>The occupant sits inside armour: non-piercing hits do not reach him.</summary>
    public bool enclosed;

    /// <summary>Where the occupant steps out, in the seat's own frame.</summary>
    public Vector3 exitOffset;

    /// <summary>The weapon operated from this seat, if any.</summary>
    public MountedWeapon? weapon;

    [NonSerialized] public Actor? occupant;

    /// <summary>A panel shown while a person occupies the seat.</summary>
    public SceneObject? hud;

    /// <summary>Cap on the occupant's balance while seated.</summary>
    public float maxOccupantBalance = 200f;

    public bool IsOccupied() => occupant.Exists();

    public bool HasMountedWeapon() => weapon.Exists();

    /// <summary>Only a passenger may keep using his own hand weapons.</summary>
    public bool CanUseWeapon() => type == Type.Passenger;

    /// <summary>The soldier sits down.</summary>
    public void SetOccupant(Actor actor)
    {
        occupant = actor;
        if (HasMountedWeapon()) weapon!.Equip(actor);
        if (!actor.aiControlled && hud.Exists()) hud.SetActive(true);
        if (vehicle.Exists()) vehicle.OccupantEntered(this);
    }

    /// <summary>The soldier gets out.</summary>
    public void OccupantLeft()
    {
        var leaver = occupant;
        occupant = null;
        if (HasMountedWeapon())
        {
            weapon!.StopFire();
            weapon.user = null;
        }
        if (hud.Exists()) hud.SetActive(false);
        if (vehicle.Exists()) vehicle.OccupantLeft(this, leaver);
    }

    protected override void OnFrame()
    {
        if (occupant.Exists() && occupant.balance > maxOccupantBalance) occupant.balance = maxOccupantBalance;
    }
}
