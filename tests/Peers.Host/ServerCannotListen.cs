using System.Net.Sockets;

namespace Peers.Host;

/// <summary>One of the servers could not listen on its port: names that server and that port alone.</summary>
public sealed class ServerCannotListen(string server, int port, SocketException cause)
    : Exception($"the {server} cannot listen on {PeersOptions.ADDRESS}:{port}: {cause.Message}", cause)
{
    public string Server { get; } = server;

    public int Port { get; } = port;
}
