using System.Net.Sockets;

namespace Platform;

/// <summary>The real transport: a shared <see cref="HttpClient"/>.</summary>
public sealed class HttpClientTransport : IHttpTransport
{
    private static Func<string, bool>? hostFilter;

    private readonly HttpClient client;

    public HttpClientTransport(HttpClient client) => this.client = client ?? throw new ArgumentNullException(nameof(client));

    /// <summary>
    /// The shared client. It connects through <see cref="HostFilter"/>, so redirects and proxies are
    /// held to the same hosts as the addresses asked for.
    /// </summary>
    public static HttpClientTransport Shared { get; } = new(new HttpClient(new SocketsHttpHandler { ConnectCallback = ConnectAsync })
    {
        Timeout = TimeSpan.FromSeconds(60),
    });

    /// <summary>
    /// Process-wide: the host names the real transport may reach; null for any. A refused host fails
    /// the request before any name lookup or connection (test runs allow loopback only).
    /// </summary>
    public static Func<string, bool>? HostFilter
    {
        get => Volatile.Read(ref hostFilter);
        set => Volatile.Write(ref hostFilter, value);
    }

    public async Task<HttpAnswer> GetAsync(Uri url, long maxBodyBytes, CancellationToken cancel)
    {
        Refuse(url.IdnHost);
        using var response = await client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        if (response.Content.Headers.ContentLength > maxBodyBytes) throw new HttpBodyTooLargeException(maxBodyBytes);
        using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var body = await ReadCapped(stream, maxBodyBytes, cancel).ConfigureAwait(false);
        return new HttpAnswer((int)response.StatusCode, body, response.ReasonPhrase ?? "");
    }

    // The length header may be missing or wrong, so the cap holds while reading too.
    private static async Task<byte[]> ReadCapped(Stream stream, long maxBodyBytes, CancellationToken cancel)
    {
        using var body = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
        {
            if (body.Length + n > maxBodyBytes) throw new HttpBodyTooLargeException(maxBodyBytes);
            body.Write(buffer, 0, n);
        }
        return body.ToArray();
    }

    private static void Refuse(string host)
    {
        if (HostFilter is { } allows && !allows(host)) throw new HttpRequestException("Host refused: " + host);
    }

    private static async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken cancel)
    {
        Refuse(context.DnsEndPoint.Host);
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(context.DnsEndPoint, cancel).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }
}
