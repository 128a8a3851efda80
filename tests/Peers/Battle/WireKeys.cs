namespace Peers.Battle;

/// <summary>
/// The double's copy of the two scrambling keys: <see cref="ClientToServer"/> descrambles what a
/// client sends, <see cref="ServerToClient"/> scrambles what the double sends. The defaults are
/// the game's built-in keys, written out here on purpose rather than read from the game.
/// </summary>
public sealed record WireKeys(byte[] ClientToServer, byte[] ServerToClient)
{
    public static readonly WireKeys Default = new(
        Convert.FromHexString("5A13C72E914BE836"),
        Convert.FromHexString("A73C58D10F6E92B4"));
}
