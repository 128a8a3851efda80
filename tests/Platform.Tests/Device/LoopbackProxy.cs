using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Platform.Tests.DeviceLayer;

/// <summary>
/// An HTTP proxy on the loopback interface that writes down every request line it is sent. It
/// carries plain GETs to loopback hosts only; anything else it answers 502 itself, so it never
/// reaches beyond the machine.
/// </summary>
internal sealed class LoopbackProxy : IDisposable
{
    private readonly List<string> requests = new();
    private readonly LoopbackHttpListener listener;

    public LoopbackProxy() => listener = new LoopbackHttpListener(Carry);

    public Uri Address => new(listener.Base + "/");

    /// <summary>The request lines it was sent, in order.</summary>
    public IReadOnlyList<string> Requests
    {
        get { lock (requests) return requests.ToArray(); }
    }

    private async Task Carry(string head, NetworkStream stream, CancellationToken token)
    {
        string line = LoopbackHttpListener.RequestLine(head);
        lock (requests) requests.Add(line);
        if (line.Split(' ') is ["GET", var target, _] && Uri.TryCreate(target, UriKind.Absolute, out var uri)
            && uri.Scheme == Uri.UriSchemeHttp && Hermetic.IsLoopbackHost(uri.Host))
        {
            using var upstream = new TcpClient(AddressFamily.InterNetwork);
            await upstream.ConnectAsync(IPAddress.Loopback, uri.Port, token);
            var up = upstream.GetStream();
            await up.WriteAsync(Encoding.ASCII.GetBytes($"GET {uri.PathAndQuery} HTTP/1.1\r\nHost: {uri.Authority}\r\nConnection: close\r\n\r\n"), token);
            await up.CopyToAsync(stream, token);
        }
        else
        {
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 502 Bad Gateway\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"), token);
        }
    }

    public void Dispose() => listener.Dispose();
}
