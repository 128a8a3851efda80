namespace Peers.Battle;

/// <summary>The message codes the double reads and writes itself.</summary>
public static class WireCodes
{
    public const byte Marker = 1;
    public const byte CustomCmd = 7;

    public const byte JoinRoom = 5;
    public const byte Ping = 9;
    public const byte UdpInfo = 26;

    /// <summary>Bodies shorter than this go over TCP; the client refuses longer ones.</summary>
    public const int TcpBodyLimit = 4000;

    public const int UdpBodyLimit = 1300;
}
