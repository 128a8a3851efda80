namespace Game.Battle;

/// <summary>
/// The offline capture rules of a capture point, free of the scene: who leads at the point and by
/// how much, how the control moves, when the point changes hands, and how the flag counts of the
/// two sides change with it.
/// </summary>
public static class CaptureArithmetic
{
    public const int NEUTRAL = -1;

    /// <summary>Control gained or lost per update for each soldier of margin.</summary>
    public const float CAPTURE_RATE_PER_PERSON = 0.05f;

    /// <summary>The control a point starts with right after it changed hands.</summary>
    public const float CONTROL_AFTER_FLIP = 0.01f;

    /// <summary>The side ahead at a point, or <see cref="NEUTRAL"/> when nobody is there, and its margin.</summary>
    public readonly record struct Lead(int Leader, int Margin)
    {
        public bool HasLeader => Leader != NEUTRAL;
    }

    /// <summary>The change of flags held by each side.</summary>
    public readonly record struct FlagDelta(int Blue, int Red)
    {
        public bool IsZero => Blue == 0 && Red == 0;
    }

    /// <summary>The control after one update and, when the point changes hands, its new owner.</summary>
    public readonly record struct Step(float Control, int NewOwner, bool OwnerChanges);

    /// <summary>The owner a point starts a match with: reverse mode swaps blue and red, neutral stays neutral.</summary>
    public static int StartOwner(int authoredOwner, bool reverseMode)
    {
        if (!reverseMode) return authoredOwner;
        return authoredOwner switch
        {
            0 => 1,
            1 => 0,
            _ => authoredOwner,
        };
    }

    /// <summary>
    /// Blue is examined first and keeps the lead on a tie. The margin of a blue lead (or tie) is
    /// blue's whole count; only a red lead subtracts the other side.
    /// </summary>
    public static Lead FindLeader(int blueCount, int redCount)
    {
        int best = 0, previous = 0, leader = NEUTRAL;
        if (blueCount > best)
        {
            leader = 0;
            previous = best;
            best = blueCount;
        }
        if (redCount > best)
        {
            leader = 1;
            previous = best;
            best = redCount;
        }
        return new Lead(leader, best - previous);
    }

    /// <summary>One update of the control of a point held by owner and being built up for pendingOwner.</summary>
    public static Step Advance(float control, int owner, int pendingOwner, Lead lead)
    {
        if (!lead.HasLeader) return new Step(control, owner, false);
        float change = CAPTURE_RATE_PER_PERSON * lead.Margin;
        if (lead.Leader == pendingOwner)
        {
            control = Math.Clamp(control + change, 0f, 1f);
            bool completes = control == 1f && owner != pendingOwner;
            return new Step(control, completes ? pendingOwner : owner, completes);
        }
        control -= change;
        if (control <= 0f) return new Step(CONTROL_AFTER_FLIP, lead.Leader, true);
        return new Step(control, owner, false);
    }

    /// <summary>The new owner's side gains a flag and, when the owner really changes, the old owner's side loses one.</summary>
    public static FlagDelta OwnerChange(int oldOwner, int newOwner)
    {
        int blue = 0, red = 0;
        if (newOwner == 0) blue++;
        else if (newOwner == 1) red++;
        if (newOwner != oldOwner)
        {
            if (oldOwner == 0) blue--;
            else if (oldOwner == 1) red--;
        }
        return new FlagDelta(blue, red);
    }

    /// <summary>
    /// The first owner of a match: nobody has counted this point yet, so only the new owner
    /// gains a flag, even when reverse mode hands the point to the other side.
    /// </summary>
    public static FlagDelta FirstOwner(int newOwner) => OwnerChange(newOwner, newOwner);
}
