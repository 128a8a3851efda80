/*
 * Runs the real HTTP transport against a small loopback server to check body caps, refused hosts,
 * proxies, redirects, TLS and connection errors. The constructor starts the plain server, whose
 * handler notes each requested path in a queue and lets Answer pick the response by path. Most
 * tests start a realtime Host and call FetchReal, which installs a transport, sets the body cap
 * and runs the host until the fetch is done. They then compare the fetch's outcome with what the
 * server or proxy saw.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Platform.Tests.DeviceLayer;

/// <summary>The real transport against a small HTTP server on the loopback interface.</summary>
public sealed class HttpClientTransportTests : IDisposable
{
    private readonly LoopbackHttpListener server;
    /// <summary>
    /// Filled from the server's handler and read by the test, hence a concurrent queue. A path is
    /// queued before its answer is written, so it is there once the fetch has that answer.
    /// </summary>
    private readonly ConcurrentQueue<string> asked = new();

    public HttpClientTransportTests() => server = new LoopbackHttpListener((head, stream, token) =>
    {
        asked.Enqueue(LoopbackHttpListener.Target(head));
        return stream.WriteAsync(Answer(LoopbackHttpListener.Target(head)), token).AsTask();
    });

    private int Port => server.Port;

    private string Base => server.Base;

    /// <summary>
    /// The expected error texts spell this number out as "1024 bytes", so they must change along
    /// with it.
    /// </summary>
    private const int Cap = 1024;

    // Never dialled: a documentation address, refused by the test run's host filter.
    private const string Away = "http://192.0.2.1/x";

    /// <summary>
    /// Each header passed in extra must end with its own line break, as the next header follows
    /// directly. "Connection: close" keeps connections from being reused, so the number accepted
    /// can stand for the number of requests.
    /// </summary>
    private static string Head(string status, string extra) => $"HTTP/1.1 {status}\r\nContent-Type: text/plain; charset=utf-8\r\n{extra}Connection: close\r\n\r\n";

    private static byte[] Sized(string status, byte[] body) => [.. Encoding.ASCII.GetBytes(Head(status, $"Content-Length: {body.Length}\r\n")), .. body];

    private static byte[] Redirect(string location) => Encoding.ASCII.GetBytes(Head("302 Found", $"Location: {location}\r\nContent-Length: 0\r\n"));

    /// <summary>
    /// Picks the raw response for a path. "/left/2" redirects to "/left/1", that to "/left/0", and
    /// "/left/0" answers "arrived".
    /// </summary>
    private byte[] Answer(string path)
    {
        // "/left/N": N more redirects before the answer.
        if (path.StartsWith("/left/", StringComparison.Ordinal) && int.TryParse(path["/left/".Length..], out int left))
            return left > 0 ? Redirect("/left/" + (left - 1)) : Sized("200 OK", Encoding.UTF8.GetBytes("arrived"));
        return path switch
        {
            "/qz/notify_7.json" => Sized("200 OK", Encoding.UTF8.GetBytes("{\"notice\":\"欢迎\"}")),
            "/exact" => Sized("200 OK", new byte[Cap]),
            "/big" => Sized("200 OK", new byte[Cap + 1]),
            // No length: the body ends when the server closes, so only reading can find it too long.
            "/big-unsized" => [.. Encoding.ASCII.GetBytes(Head("200 OK", "")), .. new byte[Cap + 1]],
            "/to-localhost" => Encoding.ASCII.GetBytes(Head("302 Found", $"Location: http://localhost:{Port}/qz/notify_7.json\r\nContent-Length: 0\r\n")),
            "/away" => Encoding.ASCII.GetBytes(Head("302 Found", $"Location: {Away}\r\nContent-Length: 0\r\n")),
            _ => Sized("404 Not Found", Encoding.UTF8.GetBytes("gone")),
        };
    }

    /// <summary>
    /// Needs a running host, as the transport and the cap are set on that host's Http module; both
    /// are set before the request starts. Without a transport argument the shared one is used.
    /// </summary>
    private HttpFetch FetchReal(Host host, string url, HttpClientTransport? transport = null)
    {
        Http.UseTransport(transport ?? HttpClientTransport.Shared);
        Http.Module.MaxBodyBytes = Cap;
        var fetch = Http.Get(url);
        Assert.True(host.RunUntil(() => fetch.IsDone, 20f));
        return fetch;
    }

    /// <summary>
    /// "/exact" sends 1024 bytes and passes; the other two send 1025 and fail, leaving the fetch
    /// with no bytes at all rather than the first 1024.
    /// </summary>
    [Theory]
    [InlineData("/exact", HttpOutcome.Success, Cap, null)]
    [InlineData("/big", HttpOutcome.ConnectionError, 0, "Response body larger than 1024 bytes")]
    [InlineData("/big-unsized", HttpOutcome.ConnectionError, 0, "Response body larger than 1024 bytes")]
    public void ABodyPastTheHostsCapFailsTheFetchWhetherOrNotItsLengthWasAnnounced(string path, HttpOutcome outcome, int length, string? error)
    {
        using var host = new Host(new HostOptions { Realtime = true });

        var fetch = FetchReal(host, Base + path);

        Assert.Equal((outcome, length, error), (fetch.Outcome, fetch.Bytes.Length, fetch.Error));
    }

    /// <summary>
    /// The first two rows ask for an outside host directly; "/away" gets there by a redirect from
    /// the loopback server, so the filter must also see redirect targets.
    /// </summary>
    [Theory]
    [InlineData(Away, "192.0.2.1")]
    [InlineData("https://www.example.com/", "www.example.com")]
    [InlineData("/away", "192.0.2.1")]
    public void TheRealTransportRefusesEveryHostButLoopbackAndTheTestSeesIt(string url, string refused)
    {
        using var host = new Host(new HostOptions { Realtime = true });
        using var log = new LogCapture();
        LogGuard.Expect(Hermetic.RefusedPrefix + refused);

        var fetch = FetchReal(host, url.StartsWith('/') ? Base + url : url);

        Assert.Equal(HttpOutcome.ConnectionError, fetch.Outcome);
        Assert.StartsWith("Host refused: " + refused, fetch.Error);
        Assert.Contains(Hermetic.RefusedPrefix + refused, log.Texts(LogLevel.Error));
    }

    [Theory]
    [InlineData("/qz/notify_7.json", "127.0.0.1", 0)]
    [InlineData("/to-localhost", "localhost", 1)]
    public void ARefusedHostIsRefusedBeforeAnyConnectionAlsoWhenARedirectLeadsThere(string path, string refused, int connections)
    {
        // The filter is static and shared by later tests, so the test run's own one is put back in
        // the finally block even when an assertion fails.
        var harness = HttpClientTransport.HostFilter;
        HttpClientTransport.HostFilter = h => h != refused;
        try
        {
            using var host = new Host(new HostOptions { Realtime = true });

            var fetch = FetchReal(host, Base + path);

            Assert.StartsWith("Host refused: " + refused, fetch.Error);
            Assert.Equal(connections, server.Accepted);
        }
        finally
        {
            HttpClientTransport.HostFilter = harness;
        }
    }

    /// <summary>
    /// The last number counts requests reaching the proxy: none for a host refused outright, one
    /// for "/away", whose first request goes to loopback and is allowed.
    /// </summary>
    [Theory]
    [InlineData(Away, "192.0.2.1", 0)]
    [InlineData("https://www.example.com/", "www.example.com", 0)]
    [InlineData("/away", "192.0.2.1", 1)]
    public void ThroughAProxyARefusedHostIsRefusedBeforeTheProxyIsSentIt(string url, string refused, int proxied)
    {
        using var proxy = new LoopbackProxy();
        using var host = new Host(new HostOptions { Realtime = true });
        LogGuard.Require(Hermetic.RefusedPrefix + refused);

        var fetch = FetchReal(host, url.StartsWith('/') ? Base + url : url, HttpClientTransport.Create(new WebProxy(proxy.Address)));

        Assert.StartsWith("Host refused: " + refused, fetch.Error);
        Assert.Equal(proxied, proxy.Requests.Count);
        Assert.DoesNotContain(proxy.Requests, r => r.Contains(refused, StringComparison.Ordinal));
    }

    /// <summary>
    /// The asked parameter hides the field of the same name; here it lists the paths the proxy
    /// should see, in order.
    /// </summary>
    [Theory]
    [InlineData("/qz/notify_7.json", new[] { "/qz/notify_7.json" })]
    [InlineData("/to-localhost", new[] { "/to-localhost", "/qz/notify_7.json" })]
    public void ThroughAProxyLoopbackFetchesAndTheirRedirectsStillWork(string path, string[] asked)
    {
        using var proxy = new LoopbackProxy();
        using var host = new Host(new HostOptions { Realtime = true });

        var fetch = FetchReal(host, Base + path, HttpClientTransport.Create(new WebProxy(proxy.Address)));

        Assert.Equal((HttpOutcome.Success, "{\"notice\":\"欢迎\"}"), (fetch.Outcome, fetch.Text));
        Assert.Equal(asked.Length, proxy.Requests.Count);
        // A proxy is sent the full address in the request line, so only its end is compared. Zip
        // stops at the shorter list, which is why the counts are compared first.
        Assert.All(proxy.Requests.Zip(asked), p => Assert.EndsWith(p.Second + " HTTP/1.1", p.First));
    }

    /// <summary>
    /// A fetch follows up to 50 redirects: a chain of 50 ends at its answer, and of a longer one the
    /// 51st answer, itself a redirect, is the fetch's answer and nothing more is asked.
    /// </summary>
    [Theory]
    [InlineData(50, 200, "arrived", "/left/0")]
    [InlineData(51, 302, "", "/left/1")]
    public void AFetchFollowsFiftyRedirectsAndTakesTheAnswerAfterTheLast(int redirects, int status, string text, string last)
    {
        using var host = new Host(new HostOptions { Realtime = true });

        var fetch = FetchReal(host, Base + "/left/" + redirects);

        // A redirect that is not followed any further still counts as Success, with status 302 and
        // an empty text.
        Assert.Equal((HttpOutcome.Success, status, text), (fetch.Outcome, fetch.StatusCode, fetch.Text));
        // Both rows make 51 requests, the first plus 50 redirects. From "/left/50" the last one
        // asks for "/left/0"; from "/left/51" it asks for "/left/1", whose redirect becomes the
        // answer.
        Assert.Equal(51, asked.Count);
        Assert.Equal(last, asked.Last());
    }

    /// <summary>
    /// A secure address that redirects to a plain one is not followed there: the redirect is the
    /// fetch's answer and the plain server is never asked; a redirect to a secure address is followed.
    /// </summary>
    [Theory]
    [InlineData("/to-plain", 302, "")]
    [InlineData("/to-secure", 200, "secure")]
    public void ASecureAddressIsNeverFollowedToAPlainOne(string path, int status, string text)
    {
        using var certificate = LocalhostCertificate();
        // Declared ahead of its assignment because the handler needs the server's own address for
        // "/to-secure"; it is set by the time a request can arrive.
        LoopbackHttpListener? secure = null;
        secure = new LoopbackHttpListener(certificate, (head, stream, token) =>
        {
            var answer = LoopbackHttpListener.Target(head) switch
            {
                "/to-plain" => Redirect(Base + "/qz/notify_7.json"),
                "/to-secure" => Redirect(secure!.Base + "/secure"),
                "/secure" => Sized("200 OK", Encoding.UTF8.GetBytes("secure")),
                _ => Sized("404 Not Found", Encoding.UTF8.GetBytes("gone")),
            };
            return stream.WriteAsync(answer, token).AsTask();
        });
        using var _ = secure;
        // No authority vouches for a self-signed certificate, so ordinary validation would reject
        // it. The check accepts just the certificate made here, recognised by its hash.
        string pinned = certificate.GetCertHashString();
        var transport = HttpClientTransport.Create(serverCertificateCheck: (_, presented, _, _) => presented?.GetCertHashString() == pinned);
        using var host = new Host(new HostOptions { Realtime = true });

        var fetch = FetchReal(host, secure.Base + path, transport);

        Assert.Equal((HttpOutcome.Success, status, text), (fetch.Outcome, fetch.StatusCode, fetch.Text));
        // Holds for both rows: "/to-secure" stays on the TLS server, and the redirect of
        // "/to-plain" must not open a connection to the plain one.
        Assert.Equal(0, server.Accepted);
    }

    /// <summary>A certificate for "localhost" made for one test, with its private key.</summary>
    private static X509Certificate2 LocalhostCertificate()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        // Clients match the host name against the alternative names, so the subject "CN=localhost"
        // alone may not be enough.
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        var now = DateTimeOffset.UtcNow;
        using var made = request.CreateSelfSigned(now.AddDays(-1), now.AddDays(1));
        // Exporting and loading again gives a certificate that carries its own private key, so it
        // stays usable after made and key are disposed on return. The caller must dispose it.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pkcs12), null);
    }

    /// <summary>
    /// The rows cover the whole 127 range, IPv6 with and without brackets, and letter case.
    /// "localhost.example.com" guards against matching by prefix, and an empty host is not
    /// loopback.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", true)]
    [InlineData("127.10.0.3", true)]
    [InlineData("[::1]", true)]
    [InlineData("::1", true)]
    [InlineData("LocalHost", true)]
    [InlineData("192.0.2.1", false)]
    [InlineData("localhost.example.com", false)]
    [InlineData("[2001:db8::1]", false)]
    [InlineData("", false)]
    public void OnlyLoopbackHostsCountAsLoopback(string host, bool loopback) => Assert.Equal(loopback, Hermetic.IsLoopbackHost(host));

    /// <summary>
    /// An HTTP error keeps its status and body: the 404 row still reads "gone", with the status
    /// line repeated in the error.
    /// </summary>
    [Theory]
    [InlineData("/qz/notify_7.json", HttpOutcome.Success, 200, "{\"notice\":\"欢迎\"}", null)]
    [InlineData("/qz/missing.json", HttpOutcome.HttpError, 404, "gone", "HTTP 404 Not Found")]
    public void TheRealTransportFetchesFromALoopbackServer(string path, HttpOutcome outcome, int status, string text, string? error)
    {
        using var host = new Host(new HostOptions { Realtime = true });
        Http.UseTransport(HttpClientTransport.Shared);
        var fetch = Http.Get(Base + path);

        Assert.True(host.RunUntil(() => fetch.IsDone, 20f));

        Assert.Equal((outcome, status, text, error), (fetch.Outcome, fetch.StatusCode, fetch.Text, fetch.Error));
    }

    [Fact]
    public void AClosedPortIsAConnectionError()
    {
        // Port 0 lets the system choose a free port; stopping the listener leaves that port with
        // nobody listening, so the connection is refused.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        int port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        using var host = new Host(new HostOptions { Realtime = true });
        Http.UseTransport(HttpClientTransport.Shared);
        var fetch = Http.Get($"http://127.0.0.1:{port}/x");

        Assert.True(host.RunUntil(() => fetch.IsDone, 20f));

        // Status 0 means no HTTP answer arrived, unlike an HTTP error, which carries the server's
        // status.
        Assert.Equal((HttpOutcome.ConnectionError, 0), (fetch.Outcome, fetch.StatusCode));
        Assert.False(string.IsNullOrEmpty(fetch.Error));
    }

    /// <summary>
    /// xUnit makes a new instance for each test case, so each has its own server, counters and
    /// queue, and the server is stopped here afterwards.
    /// </summary>
    public void Dispose() => server.Dispose();
}
