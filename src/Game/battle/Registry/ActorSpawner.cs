using System.Collections;

namespace Game.Battle;

/// <summary>
/// A squad spawner for test scenes: every few seconds a squad of bots appears around it, mostly
/// of 3 with one of 5 after every five of them.
/// </summary>
public class ActorSpawner : Behaviour
{
    public const int BIG_SQUAD = 5;
    public const int SMALL_SQUAD = 3;
    public const float SPREAD = 2f;
    public const float FIRST_DELAY = 1f;
    public const float DIG_IN_DELAY = 2f;

    /// <summary>The bot soldier to copy.</summary>
    public SceneObject? prefab;

    /// <summary>Seconds between squads, after the 2 s of each squad's dig-in wait.</summary>
    public float time = 5f;

    public bool digIn;

    /// <summary>Squads of 3 left before the next squad of 5.</summary>
    public int superSpawn;

    protected override void OnStart()
    {
        if (!prefab.Exists())
        {
            Log.Error($"ActorSpawner {Owner.Name}: no soldier template is set.");
            return;
        }
        StartRoutine(SpawnSquads());
    }

    /// <summary>The size of the next squad: 5 when no squad of 3 is owed, else 3.</summary>
    public int NextSquadSize()
    {
        if (superSpawn == 0)
        {
            superSpawn = BIG_SQUAD;
            return BIG_SQUAD;
        }
        superSpawn--;
        return SMALL_SQUAD;
    }

    private IEnumerator SpawnSquads()
    {
        yield return new WaitSeconds(FIRST_DELAY);
        while (prefab.Exists())
        {
            int size = NextSquadSize();
            var bots = new List<AiActorController>();
            for (int i = 0; i < size; i++)
            {
                var u = Rng.InsideUnitSphere;
                var position = Transform.Position + new Vector3(SPREAD * u.X, 0f, SPREAD * u.Z);
                var copy = World.Instantiate(prefab, position, Transform.Rotation);
                var bot = copy.GetComponentInChildren<AiActorController>();
                if (bot != null) bots.Add(bot);
            }
            var squad = bots.Count > 0 ? new Squad(bots, 0f) : null;
            yield return new WaitSeconds(DIG_IN_DELAY);
            if (digIn) squad?.DigInTowards(Transform.Forward);
            yield return new WaitSeconds(time);
        }
    }
}
