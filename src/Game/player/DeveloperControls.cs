namespace Game.Player;

/// <summary>
/// The gate of every developer extra: the cheat panel, the self-damage and seat keys, the weapon
/// cycling buttons. They work only in a development build and never in an online battle, where
/// they would let one player cheat against others.
/// </summary>
public static class DeveloperControls
{
    public static bool Allowed => Host.Current != null && Device.IsDevelopmentBuild && !BattleServer.isnetwork;

    /// <summary>The next catalogue position from <paramref name="index"/>, one up or down, wrapping both ways.</summary>
    public static int StepIndex(int index, bool add, int count)
    {
        if (count <= 0) return 0;
        index += add ? 1 : -1;
        if (index < 0) index = count - 1;
        return index % count;
    }
}
