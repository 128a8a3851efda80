using System.Collections;

namespace Game.AI;

public partial class AiActorController
{
    /// <summary>
    /// The seven routines of one life. Random first waits spread the work of many bots over
    /// different frames; a spawn of a bot that is already running first stops the old set, so
    /// that each routine runs exactly once.
    /// </summary>
    private void StartRoutines()
    {
        StopAllRoutines();
        StartRoutine(AiBlocked());
        StartRoutine(AiVehicle());
        StartRoutine(AiOrders());
        StartRoutine(AiTarget());
        StartRoutine(AiWeapon());
        StartRoutine(AiTrack());
        StartRoutine(AiScan());
    }

    private static WaitSeconds FirstWait(float min, float max) => new(Rng.Range(min, max));

    private IEnumerator AiTrack()
    {
        var tick = new WaitSeconds(AI_TICK_PERIOD);
        yield return FirstWait(0f, 3f);
        while (true)
        {
            if (HasTarget() && (target!.dead || !CanSeeActor(target, false))) DropTarget();
            yield return tick;
        }
    }
}
