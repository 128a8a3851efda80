namespace Game.Battle;

/// <summary>
/// How soldiers arriving together at one spawn point are split into squads: sizes drawn
/// between 2 and the point's largest squad, small ones most likely, each squad ready 0.3 s after
/// the one before; the leftover soldiers form one last, smaller squad.
/// </summary>
public static class SquadFormation
{
    public const float READINESS_STEP = 0.3f;

    /// <summary>One squad to form: its members in arrival order and its readiness delay.</summary>
    public readonly record struct Plan<T>(List<T> Members, float TimeUntilReady);

    /// <summary>A squad size in [2, max(2, maxSquadSize)]; two nested draws make small sizes most likely.</summary>
    public static int DrawSize(int maxSquadSize) =>
        Rng.Range(ActorManager.MIN_SQUAD_SIZE, Rng.Range(ActorManager.MIN_SQUAD_SIZE, maxSquadSize + 2));

    /// <summary>Splits the members in order; the first size is drawn even when there is nobody to split.</summary>
    public static List<Plan<T>> Split<T>(IEnumerable<T> members, Func<int> drawSize)
    {
        var plans = new List<Plan<T>>();
        float delay = 0f;
        int size = drawSize();
        var current = new List<T>();
        foreach (var member in members)
        {
            current.Add(member);
            if (current.Count < size) continue;
            plans.Add(new Plan<T>(current, delay));
            size = drawSize();
            current = new List<T>();
            delay += READINESS_STEP;
        }
        if (current.Count > 0) plans.Add(new Plan<T>(current, delay));
        return plans;
    }
}
