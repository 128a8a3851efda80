using Peers.Battle;

namespace Peers.Host;

/// <summary>
/// What the game's built-in settings share with its servers, written out here rather than read
/// from the game: the battle link's scrambling keys and join check (the doubles' own defaults),
/// the matchmaking link's key, and the ports the built-in settings name.
/// </summary>
public static class ShippedSettings
{
    public static WireKeys BattleKeys => WireKeys.Default;

    public const long JoinCheck = BattleRoomOptions.DefaultJoinCheckConstant;

    /// <summary>The key of the matchmaking link; its first 16 bytes encipher.</summary>
    public const string RpcKey = "k7m2q9x4w1z8r5t3v6y0pb";

    public const int BattlePort = 8200;

    public const int RpcPort = 8010;

    public static byte[] RpcKeyBytes => System.Text.Encoding.ASCII.GetBytes(RpcKey);
}
