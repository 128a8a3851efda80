using System.Net;

namespace Peers;

/// <summary>Where the doubles listen: the loopback address only, on ports the system picks.</summary>
public static class Loopback
{
    public static readonly IPAddress Address = IPAddress.Loopback;

    public static IPEndPoint AnyPort => new(Address, 0);

    /// <summary>A port of the loopback address; 0 for one the system picks.</summary>
    public static IPEndPoint Port(int port) => new(Address, port);
}
