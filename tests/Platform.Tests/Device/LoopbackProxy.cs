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
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly List<string> requests = new();
    private readonly Task serving;

    public LoopbackProxy()
    {
        listener.Start();
        serving = Task.Run(Serve);
    }

    public Uri Address => new($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/");

    /// <summary>The request lines it was sent, in order.</summary>
    public IReadOnlyList<string> Requests
    {
        get { lock (requests) return requests.ToArray(); }
    }

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception)
            {
                return;
            }
            _ = Task.Run(() => Carry(client));
        }
    }

    private async Task Carry(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                string head = await ReadHead(stream);
                string line = head.Split("\r\n")[0];
                lock (requests) requests.Add(line);
                var parts = line.Split(' ');
                if (parts is ["GET", var target, _] && Uri.TryCreate(target, UriKind.Absolute, out var uri)
                    && uri.Scheme == Uri.UriSchemeHttp && Hermetic.IsLoopbackHost(uri.Host))
                {
                    using var upstream = new TcpClient(AddressFamily.InterNetwork);
                    await upstream.ConnectAsync(IPAddress.Loopback, uri.Port, stop.Token);
                    var up = upstream.GetStream();
                    await up.WriteAsync(Encoding.ASCII.GetBytes($"GET {uri.PathAndQuery} HTTP/1.1\r\nHost: {uri.Authority}\r\nConnection: close\r\n\r\n"), stop.Token);
                    await up.CopyToAsync(stream, stop.Token);
                }
                else
                {
                    await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 502 Bad Gateway\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"), stop.Token);
                }
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException)
            {
                // The client went away or the proxy is closing: nothing to carry.
            }
        }
    }

    private async Task<string> ReadHead(NetworkStream stream)
    {
        var head = new StringBuilder();
        var buffer = new byte[1024];
        while (!head.ToString().Contains("\r\n\r\n"))
        {
            int n = await stream.ReadAsync(buffer, stop.Token);
            if (n == 0) break;
            head.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }
        return head.ToString();
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        try
        {
            serving.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
    }
}
