using System.Net;
using Platform;

namespace Testing;

/// <summary>
/// Keeps a test run inside the machine: every host starts with a fake HTTP transport, and the real
/// one, where a test installs it, refuses every host but loopback: the host of each address asked
/// for and of each redirect is judged before its request is sent, so also through a proxy.
/// A refusal is logged as an error, so the test fails even where the game swallows the failed fetch.
/// Socket connects, name lookups and HTTP requests beyond loopback, by any code, are logged too
/// (<see cref="OutsideTrafficWatch"/>).
/// </summary>
public static class Hermetic
{
    /// <summary>The start of the error logged for a refused host.</summary>
    public const string RefusedPrefix = "HTTP to a host other than loopback refused: ";

    private static OutsideTrafficWatch? watch;

    public static void Install()
    {
        // One watch per process, for every run in it.
        if (Volatile.Read(ref watch) == null)
        {
            var made = new OutsideTrafficWatch();
            if (Interlocked.CompareExchange(ref watch, made, null) != null) made.Dispose();
        }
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
