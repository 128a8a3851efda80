namespace Game.Battle;

/// <summary>One seat of a vehicle, with its kind, armour and exit point.</summary>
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
        Quad = 1,
    }

    /// <summary>The physics layer of seats.</summary>
    public const int LAYER = 11;

    public Vehicle? vehicle;
    public Type type = Type.Passenger;
    public SitAnimation animation = SitAnimation.Chair;
    public int seatid;

    /// <summary>The occupant sits inside armour: non-piercing hits do not reach him.</summary>
    public bool enclosed;

    /// <summary>Where the occupant steps out, in the seat's own frame.</summary>
    public Vector3 exitOffset;

    public Weapon? weapon;
    [NonSerialized] public Actor? occupant;
    public float maxOccupantBalance = 200f;

    public bool IsOccupied() => occupant.Exists();

    public bool HasMountedWeapon() => weapon.Exists();

    /// <summary>Only a passenger may use his own weapons.</summary>
    public bool CanUseWeapon() => type == Type.Passenger;

    public void OccupantLeft()
    {
        occupant = null;
    }
}
