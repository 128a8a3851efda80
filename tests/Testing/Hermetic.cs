using System.Net;
using Platform;

namespace Testing;

/// <summary>
/// Keeps a test run inside the machine: every host starts with a fake HTTP transport, and the real
/// one, where a test installs it, refuses every host but loopback before any lookup or connection.
/// A refusal is logged as an error, so the test fails even where the game swallows the failed fetch.
/// </summary>
public static class Hermetic
{
    /// <summary>The start of the error logged for a refused host.</summary>
    public const string RefusedPrefix = "HTTP to a host other than loopback refused: ";

    public static void Install()
    {
        HttpModule.TransportForNewHosts = () => new FakeHttpTransport();
        HttpClientTransport.HostFilter = AllowsHost;
    }

    /// <summary>The loopback interface, by address or as "localhost".</summary>
    public static bool IsLoopbackHost(string host)
    {
        if (string.IsNullOrEmpty(host)) return false;
        if (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)) return true;
        var bare = host.StartsWith('[') && host.EndsWith(']') ? host[1..^1] : host;
        return IPAddress.TryParse(bare, out var address) && IPAddress.IsLoopback(address);
    }

    private static bool AllowsHost(string host)
    {
        if (IsLoopbackHost(host)) return true;
        Log.Error(RefusedPrefix + host);
        return false;
    }
}
