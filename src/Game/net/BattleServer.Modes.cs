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

    /// <summary>A self-encoding message object, sent on the reliable link.</summary>
    public void Send(CustomMsgObject? obj)
    {
        if (obj != null) Send(MsgStream.Create(obj));
    }

    public void Broadcast(CustomMsgObject? obj) => Send(obj);
}
