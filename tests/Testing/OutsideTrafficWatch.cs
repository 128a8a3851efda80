using System.Diagnostics.Tracing;
using System.Globalization;
using System.Net;
using Platform;

namespace Testing;

/// <summary>
/// Watches the process's own socket connects, name lookups and HTTP requests, whatever code makes
/// them (the game's battle and RPC links, a double, a test): one that leaves loopback is logged as
/// an error on the thread that made it, so the test behind it fails. An HTTP request and each
/// redirect are judged by their own host, as a proxy would carry them on where a connect sees only
/// the proxy. It sees each as it starts; the HTTP transport's host filter is what refuses before one is made.
/// </summary>
public sealed class OutsideTrafficWatch : EventListener
{
    /// <summary>The start of the error logged for traffic beyond loopback.</summary>
    public const string Prefix = "Network traffic beyond loopback: ";

    private static long loopbackConnects;

    /// <summary>How many loopback connects the watch has seen (its own test reads it).</summary>
    public static long LoopbackConnects => Interlocked.Read(ref loopbackConnects);

    /// <summary>
    /// Whether a socket address as the socket layer writes it ("InterNetwork:16:{port,port,a,b,c,d,...}",
    /// the bytes after the family) is on loopback. Anything it cannot read counts as outside.
    /// </summary>
    public static bool IsLoopbackSocketAddress(string text)
    {
        int colon = text.IndexOf(':');
        int open = text.IndexOf('{');
        if (colon < 0 || open < 0 || !text.EndsWith('}')) return false;
        var bytes = new List<byte>();
        foreach (var part in text[(open + 1)..^1].Split(','))
        {
            if (!byte.TryParse(part.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var b)) return false;
            bytes.Add(b);
        }
        return text[..colon] switch
        {
            "InterNetwork" when bytes.Count >= 6 => IPAddress.IsLoopback(new IPAddress(bytes.GetRange(2, 4).ToArray())),
            // Port (2), flow information (4), then the 16-byte address.
            "InterNetworkV6" when bytes.Count >= 22 => IPAddress.IsLoopback(new IPAddress(bytes.GetRange(6, 16).ToArray())),
            _ => false,
        };
    }

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name is "System.Net.Sockets" or "System.Net.NameResolution" or "System.Net.Http")
        {
            EnableEvents(eventSource, EventLevel.Informational);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        switch (eventData.EventName, eventData.Payload)
        {
            // Scheme, host, port, path and query, version.
            case ("RequestStart", [_, string host, ..]):
                Judge("RequestStart", host);
                break;
            case (_, [string target, ..]):
                Judge(eventData.EventName, target);
                break;
        }
    }

    /// <summary>
    /// Judges one network event: a connect start (its address), a name lookup start (its name), an
    /// HTTP request start (its host) or an HTTP redirect (its address).
    /// </summary>
    public static void Judge(string? eventName, string target)
    {
        switch (eventName)
        {
            case "ConnectStart" when IsLoopbackSocketAddress(target):
                Interlocked.Increment(ref loopbackConnects);
                break;
            case "ConnectStart":
                Log.Error(Prefix + "connect to " + target);
                break;
            case "ResolutionStart" when !Hermetic.IsLoopbackHost(target):
                Log.Error(Prefix + "name lookup of " + target);
                break;
            case "RequestStart" when !Hermetic.IsLoopbackHost(target):
                Log.Error(Prefix + "HTTP request to " + target);
                break;
            case "Redirect" when !(Uri.TryCreate(target, UriKind.Absolute, out var to) && Hermetic.IsLoopbackHost(to.Host)):
                Log.Error(Prefix + "HTTP redirect to " + target);
                break;
        }
    }
}
