namespace Game.Battle;

public partial class ActorManager
{
    /// <summary>
    /// A name made up once the working set has run out (a match may hold more soldiers than the
    /// set has names): the authored names again with a running number, "Soldier n" without any.
    /// </summary>
    public static string GeneratedActorName(IReadOnlyList<string> authored, int serial)
    {
        if (authored.Count == 0) return $"Soldier {serial + 1}";
        return $"{authored[serial % authored.Count]} {serial / authored.Count + 2}";
    }
}
