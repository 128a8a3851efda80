namespace Game.Net;

/// <summary>How a battle message travels: the UDP link, or the reliable (TCP) link.</summary>
public enum NetTransferrType
{
    Udp = 0,
    UdpReliable = 1,
    Tcp = 2,
}
