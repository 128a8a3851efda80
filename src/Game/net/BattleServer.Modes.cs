namespace Game.Net;

// The stored switches of a session that nothing in the battle decides by.
public sealed partial class BattleServer
{
    public enum BattleGameMode
    {
        Normal = 0,
        StoryMode = 1,
    }

    /// <summary>Only stored and returned.</summary>
    public static BattleGameMode battlemode = BattleGameMode.Normal;

    /// <summary>The same as <see cref="IsNetwork"/>.</summary>
    public static bool IsEditor => isnetwork;

    public static BattleGameMode GetBattleMode() => battlemode;

    public static void SetBattleMode(int mode) => battlemode = (BattleGameMode)mode;

    public void SetHost() => ishost = true;

    public void KickHost() => ishost = false;
}
