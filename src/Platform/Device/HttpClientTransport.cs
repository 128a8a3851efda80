using System.Net;
using System.Net.Security;
using System.Net.Sockets;

namespace Platform;

/// <summary>The real transport: a shared <see cref="HttpClient"/>.</summary>
public sealed class HttpClientTransport : IHttpTransport
{
    /// <summary>The most redirects one fetch follows; the answer after the last is the fetch's answer.</summary>
    public const int MaxRedirects = 50;

    private static Func<string, bool>? hostFilter;

    private readonly HttpClient client;

    private HttpClientTransport(HttpClient client) => this.client = client;

    /// <summary>The shared client, through the system's proxy settings.</summary>
    public static HttpClientTransport Shared { get; } = Create();

    /// <summary>
    /// Process-wide: the host names the real transport may reach; null for any. A refused host fails
    /// the request before any name lookup or connection (test runs allow loopback only).
    /// </summary>
    public static Func<string, bool>? HostFilter
    {
        get => Volatile.Read(ref hostFilter);
        set => Volatile.Write(ref hostFilter, value);
    }

    /// <summary>
    /// A transport of its own client. Each address asked for and each redirect is held to
    /// <see cref="HostFilter"/> before its request is sent, so a proxy never carries a refused host;
    /// the connection itself (to the host or to the proxy) is held to it too.
    /// </summary>
    /// <param name="proxy">The proxy to use; null for the system's (the environment's) settings.</param>
    /// <param name="serverCertificateCheck">Judges the certificates of secure hosts; null for the system's trust.</param>
    public static HttpClientTransport Create(IWebProxy? proxy = null, RemoteCertificateValidationCallback? serverCertificateCheck = null)
    {
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = ConnectAsync,
            // Redirects are followed here, so that each one's host is judged before it is asked.
            AllowAutoRedirect = false,
        };
        if (proxy != null) handler.Proxy = proxy;
        if (serverCertificateCheck != null) handler.SslOptions.RemoteCertificateValidationCallback = serverCertificateCheck;
        return new(new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(60) });
    }

    public async Task<HttpAnswer> GetAsync(Uri url, long maxBodyBytes, CancellationToken cancel)
    {
        using var response = await SendFollowingRedirects(url, cancel).ConfigureAwait(false);
        if (response.Content.Headers.ContentLength > maxBodyBytes) throw new HttpBodyTooLargeException(maxBodyBytes);
        using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var body = await ReadCapped(stream, maxBodyBytes, cancel).ConfigureAwait(false);
        return new HttpAnswer((int)response.StatusCode, body, response.ReasonPhrase ?? "");
    }

    private async Task<HttpResponseMessage> SendFollowingRedirects(Uri url, CancellationToken cancel)
    {
        for (int hop = 0; ; hop++)
        {
            Refuse(url.IdnHost);
            var response = await client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            if (hop == MaxRedirects || RedirectTarget(url, response) is not { } next) return response;
            response.Dispose();
            url = next;
        }
    }

    /// <summary>Where a redirect answer leads; null for an answer that is no redirect or one not to follow.</summary>
    private static Uri? RedirectTarget(Uri from, HttpResponseMessage response)
    {
        if ((int)response.StatusCode is not (300 or 301 or 302 or 303 or 307 or 308)) return null;
        if (response.Headers.Location is not { } location) return null;
        var next = location.IsAbsoluteUri ? location : new Uri(from, location);
        if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps) return null;
        // As any client does: never from a secure address to a plain one.
        if (from.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp) return null;
        return next;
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
