namespace Game.Battle;

public partial class CapturePoint
{
    /// <summary>Hands the point to a side offline.</summary>
    public void SetOwner(int team) => TakeOwnership(team, firstOfMatch: false);

    /// <summary>
    /// The first owner of a match is counted only for itself: in reverse mode the authored owner
    /// never held the point in this match, so it has no flag to lose.
    /// </summary>
    private void TakeOwnership(int team, bool firstOfMatch)
    {
        int old = owner;
        owner = team;
        pendingOwner = team;
        TintFlag(team);
        ReportFlags(firstOfMatch ? CaptureArithmetic.FirstOwner(team) : CaptureArithmetic.OwnerChange(old, team), fromServer: false);
        RefreshMinimapButtons();
    }

    /// <summary>Scratch list of <see cref="UpdateOwner"/>.</summary>
    private readonly List<Actor> soldiersInRange = new();

    /// <summary>One offline capture update; run by name every second.</summary>
    public void UpdateOwner()
    {
        if (!canBeCaptured) return;

        var inRange = soldiersInRange;
        ActorManager.AliveActorsInRange(Transform.Position, captureRange, inRange);
        int blue = 0, red = 0;
        bool playerInRange = false;
        foreach (var actor in inRange)
        {
            if (actor.team == 0) blue++;
            else if (actor.team == 1) red++;
            if (!actor.aiControlled) playerInRange = true;
        }

        isContested = false;
        ClearContestedSpawnpointSafeFlags();
        foreach (var actor in inRange)
        {
            if (actor.team == owner) continue;
            isContested = true;
            UpdateContestedSpawnpointSafeFlags(actor);
        }

        var step = CaptureArithmetic.Advance(control, owner, pendingOwner, CaptureArithmetic.FindLeader(blue, red));
        control = step.Control;
        if (step.OwnerChanges) SetOwner(step.NewOwner);

        if (isContested) unsafeAction.Start();
        if (lqFlag.Exists()) lqFlag.SetActive(control > 0f);
        playerWasInRadius = playerInRange;
    }

    /// <summary>Shows the server's state of the point online: capture progress 0 to 5 and the owner.</summary>
    public void SyncStatus(float cap, int ownner)
    {
        capturing = cap;
        if (ownner != owner)
        {
            ReportFlags(CaptureArithmetic.OwnerChange(owner, ownner), fromServer: true);
            owner = ownner;
            RefreshMinimapButtons();
        }
        TintFlag(owner);
    }

    /// <summary>A failing minimap must not stop a capture from counting.</summary>
    private static void RefreshMinimapButtons()
    {
        try
        {
            MinimapUi.UpdateSpawnPointButtons();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
