namespace Game.Battle;

public partial class ActorManager
{
    [NonSerialized] private int generatedNameCount;

    /// <summary>
    /// A name no other soldier of the match has: a random one left in the working set or, once
    /// the set has run out (a match may hold more soldiers than it has names), a generated one.
    /// </summary>
    public string TakeActorName()
    {
        var names = actorNameSet?.names;
        if (names != null && names.Count > 0)
        {
            int index = Rng.Range(0, names.Count);
            string name = names[index];
            names.RemoveAt(index);
            return name;
        }
        var authored = (GameManager.gameLanguage == "en" ? defaultEnglishActorNameSet : defaultActorNameSet)?.names ?? new List<string>();
        while (true)
        {
            string candidate = GeneratedActorName(authored, generatedNameCount++);
            if (!NameInUse(candidate)) return candidate;
        }
    }

    private bool NameInUse(string name)
    {
        if (actors == null) return false;
        foreach (var actor in actors)
        {
            if (actor.Exists() && actor.id == name) return true;
        }
        return false;
    }

    /// <summary>The authored names again with a running number from 2; "Soldier n" when none are authored.</summary>
    public static string GeneratedActorName(IReadOnlyList<string> authored, int serial)
    {
        if (authored.Count == 0) return $"Soldier {serial + 1}";
        return $"{authored[serial % authored.Count]} {serial / authored.Count + 2}";
    }
}
