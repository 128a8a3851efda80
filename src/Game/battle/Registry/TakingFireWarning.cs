using System.Collections;

namespace Game.Battle;

/// <summary>
/// The routine body of <see cref="ActorManager.MarkTakingFire"/> as a reusable object: many shots a
/// frame each warn several bots, so finished warnings go back to a pool instead of to the collector.
/// </summary>
internal sealed class TakingFireWarning : IEnumerator
{
    [ThreadStatic] private static Stack<TakingFireWarning>? pool;

    private readonly WaitSeconds wait = new(0f);
    private AiActorController? ai;
    private Vector3 direction;
    private int step;

    public object? Current { get; private set; }

    public static TakingFireWarning Take(AiActorController ai, Vector3 direction, float duration)
    {
        var warning = pool != null && pool.Count > 0 ? pool.Pop() : new TakingFireWarning();
        warning.ai = ai;
        warning.direction = direction;
        warning.wait.Seconds = duration + ai.PARAMETERS.TAKING_FIRE_REACTION_TIME;
        warning.step = 0;
        return warning;
    }

    public bool MoveNext()
    {
        if (step == 0)
        {
            step = 1;
            Current = wait;
            return true;
        }
        if (step != 1) return false;
        step = 2;
        Current = null;
        var bot = ai;
        ai = null;
        if (bot.Exists()) bot.MarkTakingFireFrom(direction);
        // The routine never touches an ended body again, so it may serve the next shot.
        (pool ??= new Stack<TakingFireWarning>()).Push(this);
        return false;
    }

    public void Reset() => throw new NotSupportedException();
}
