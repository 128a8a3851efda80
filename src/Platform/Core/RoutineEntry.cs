namespace Platform;

/// <summary>
/// A routine's place in one of the runner's wait structures. It goes stale, and is dropped when
/// next met, once the routine ends or is placed elsewhere (its listing number moves on).
/// </summary>
internal readonly struct RoutineEntry
{
    public readonly Routine Routine;

    /// <summary>The routine's start order when it was placed; a recycled record gets a new one.</summary>
    public readonly long Order;

    public readonly double Due;

    private readonly int listing;

    public RoutineEntry(Routine routine, double due)
    {
        Routine = routine;
        Order = routine.Order;
        // A wait of NaN seconds is never over; as the latest key it cannot hold back the others.
        Due = double.IsNaN(due) ? double.PositiveInfinity : due;
        listing = routine.Listing;
    }

    public bool IsCurrent => Routine.IsRunning && Routine.Listing == listing;

    /// <summary>Start order, for sorting entries of distinct routines; one cached delegate, so a sort allocates nothing.</summary>
    public static readonly Comparison<RoutineEntry> ByOrder = static (x, y) => x.Order.CompareTo(y.Order);
}
