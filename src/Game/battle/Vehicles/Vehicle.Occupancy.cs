namespace Game.Battle;

public partial class Vehicle
{
    /// <summary>A person's team while one sits inside (or the squad leader's when a squad takes it); -1 when empty.</summary>
    [NonSerialized] public int ownerTeam = -1;

    /// <summary>A person sits inside.</summary>
    [NonSerialized] public bool claimedByPlayer;

    /// <summary>The first driver has been reported to the spawner.</summary>
    [NonSerialized] public bool reportedFirstDriver;

    public bool HasDriver() => seats.Length > 0 && seats[0].Exists() && seats[0].IsOccupied();

    public Actor? Driver() => HasDriver() ? seats[0].occupant : null;

    public bool HasPeople() => !IsEmpty();

    public bool IsEmpty()
    {
        foreach (var seat in seats)
        {
            if (seat.Exists() && seat.IsOccupied()) return false;
        }
        return true;
    }

    public bool IsFull() => EmptySeats() == 0;

    public int EmptySeats()
    {
        int n = 0;
        foreach (var seat in seats)
        {
            if (seat.Exists() && !seat.IsOccupied()) n++;
        }
        return n;
    }

    /// <summary>The first free seat in seat order.</summary>
    public Seat? GetEmptySeat()
    {
        foreach (var seat in seats)
        {
            if (seat.Exists() && !seat.IsOccupied()) return seat;
        }
        return null;
    }

    /// <summary>A soldier sat down in one of the seats.</summary>
    public void OccupantEntered(Seat seat)
    {
        if (seat.seatid == 0) DriverEntered();
        var occupant = seat.occupant;
        if (occupant == null || occupant.aiControlled) return;
        claimedByPlayer = true;
        ownerTeam = occupant.team;
        if (burning && fireAlarm.Exists()) fireAlarm.Play();
    }

    /// <summary>A soldier got out of one of the seats.</summary>
    public void OccupantLeft(Seat seat, Actor? leaver)
    {
        if (seat.seatid == 0) DriverExited();
        if (leaver != null && !leaver.aiControlled)
        {
            claimedByPlayer = false;
            if (fireAlarm.Exists()) fireAlarm.Stop();
        }
        if (IsEmpty()) ownerTeam = -1;
    }

    /// <summary>The first driver of a spawned vehicle lets its spawner plan a replacement.</summary>
    public virtual void DriverEntered()
    {
        if (!reportedFirstDriver && spawner.Exists()) spawner.FirstDriverEntered(this);
        reportedFirstDriver = true;
    }

    public virtual void DriverExited()
    {
    }
}
