/*
 * Checks the watch over outside traffic from two sides. Two theories feed it text, as socket
 * addresses or as event names with targets, so no traffic is needed for the verdict. The facts
 * make real connects and HTTP requests that stay on loopback sockets, with a local proxy standing
 * between the client and the outside address. The logging tests first declare the error to
 * LogGuard, then compare the captured error texts with the exact expected list.
 */
using System.Net;
using System.Net.Sockets;

namespace Testing.Tests;

/// <summary>The watch over socket connects: it reads the socket layer's addresses and sees real connects.</summary>
public sealed class OutsideTrafficWatchTests
{
    /// <summary>
    /// The bytes in braces start with two for the port, so an IPv4 address begins at the third:
    /// 127,9,8,7 passes because the whole 127 range is loopback. An address cut short after 127,
    /// another family or plain text must give false, not throw.
    /// </summary>
    [Theory]
    [InlineData("InterNetwork:16:{31,144,127,0,0,1,0,0,0,0,0,0,0,0}", true)]
    [InlineData("InterNetwork:16:{31,144,127,9,8,7,0,0,0,0,0,0,0,0}", true)]
    [InlineData("InterNetworkV6:28:{0,80,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,1,0,0,0,0}", true)]
    // Documentation addresses, as text only: 192.0.2.1 and 2001:db8::1.
    [InlineData("InterNetwork:16:{0,80,192,0,2,1,0,0,0,0,0,0,0,0}", false)]
    [InlineData("InterNetworkV6:28:{0,80,0,0,0,0,32,1,13,184,0,0,0,0,0,0,0,0,0,0,0,1,0,0,0,0}", false)]
    [InlineData("Unix:20:{47,116,109,112}", false)]
    [InlineData("InterNetwork:16:{0,80,127}", false)]
    [InlineData("not an address", false)]
    public void OnlyLoopbackSocketAddressesCountAsLoopback(string address, bool loopback) =>
        Assert.Equal(loopback, OutsideTrafficWatch.IsLoopbackSocketAddress(address));

    [Fact]
    public void ALoopbackConnectIsSeenAndPasses()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // The counter is static and may already hold earlier connects, so the test checks that it
        // grew, not its value.
        long before = OutsideTrafficWatch.LoopbackConnects;

        using var client = new TcpClient(AddressFamily.InterNetwork);
        // The connect completes without an accept, as the started listener's backlog takes it.
        client.Connect(IPAddress.Loopback, ((IPEndPoint)listener.LocalEndpoint).Port);

        Assert.True(OutsideTrafficWatch.LoopbackConnects > before);
    }

    [Fact]
    public void AnHttpRequestThroughAProxyIsJudgedByItsOwnHost()
    {
        // The proxy is a closed loopback port, so the request is seen and then goes nowhere.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var proxy = new WebProxy($"http://127.0.0.1:{((IPEndPoint)closed.LocalEndpoint).Port}/");
        // The port is read while the listener still runs; stopping it then leaves a port where the
        // connect is refused.
        closed.Stop();
        using var host = new Host();
        using var log = new LogCapture();
        LogGuard.Require(OutsideTrafficWatch.Prefix + "HTTP request to 192.0.2.1");
        // This client has its own handler, so Hermetic's host filter has no part in it and the
        // error must come from the watch.
        using var client = new HttpClient(new SocketsHttpHandler { Proxy = proxy });

        Assert.ThrowsAny<HttpRequestException>(() => client.GetAsync("http://192.0.2.1/x").GetAwaiter().GetResult());

        // The list must match exactly, so the connect to the loopback proxy may add no error of
        // its own.
        Assert.Equal(new[] { OutsideTrafficWatch.Prefix + "HTTP request to 192.0.2.1" }, log.Texts(LogLevel.Error));
    }

    [Fact]
    public void AnHttpRedirectThroughAProxyIsJudgedByItsOwnHost()
    {
        // The proxy answers a redirect to a documentation address, then refuses what it is sent next.
        using var proxy = new TcpListener(IPAddress.Loopback, 0);
        proxy.Start();
        var answering = new Thread(() =>
        {
            // One connection is taken per answer, in this order. "Connection: close" in each
            // answer makes the client open a second connection for the redirected request.
            foreach (var answer in new[] { "302 Found\r\nLocation: http://192.0.2.1/x", "502 Bad Gateway" })
            {
                using var client = proxy.AcceptTcpClient();
                var stream = client.GetStream();
                var head = new System.Text.StringBuilder();
                var buffer = new byte[1024];
                int n;
                while (!head.ToString().Contains("\r\n\r\n") && (n = stream.Read(buffer)) > 0) head.Append(System.Text.Encoding.ASCII.GetString(buffer, 0, n));
                // The first answer carries its Location header after the status line, so both land
                // in the right place in the head.
                stream.Write(System.Text.Encoding.ASCII.GetBytes($"HTTP/1.1 {answer}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));
            }
        }) { IsBackground = true };
        answering.Start();
        using var host = new Host();
        using var log = new LogCapture();
        LogGuard.Require(OutsideTrafficWatch.Prefix + "HTTP redirect to http://192.0.2.1/x");
        using var http = new HttpClient(new SocketsHttpHandler { Proxy = new WebProxy($"http://127.0.0.1:{((IPEndPoint)proxy.LocalEndpoint).Port}/") });

        // The starting address is loopback and passes; the request goes to the proxy, so nothing
        // has to listen on port 9.
        using var response = http.Send(new HttpRequestMessage(HttpMethod.Get, "http://127.0.0.1:9/start"));

        Threads.Join(answering);
        // The 502 shows that the redirect was followed and its request reached the proxy.
        Assert.Equal(HttpStatusCode.BadGateway, response.StatusCode);
        Assert.Equal(new[] { OutsideTrafficWatch.Prefix + "HTTP redirect to http://192.0.2.1/x" }, log.Texts(LogLevel.Error));
    }

    [Theory]
    [InlineData("ConnectStart", "InterNetwork:16:{0,80,192,0,2,1,0,0,0,0,0,0,0,0}", "connect to InterNetwork:16:{0,80,192,0,2,1,0,0,0,0,0,0,0,0}")]
    [InlineData("ResolutionStart", "www.example.com", "name lookup of www.example.com")]
    [InlineData("ResolutionStart", "localhost", null)]
    [InlineData("ConnectStart", "InterNetwork:16:{31,144,127,0,0,1,0,0,0,0,0,0,0,0}", null)]
    [InlineData("RequestStart", "192.0.2.1", "HTTP request to 192.0.2.1")]
    [InlineData("RequestStart", "127.0.0.1", null)]
    [InlineData("Redirect", "http://192.0.2.1/x", "HTTP redirect to http://192.0.2.1/x")]
    [InlineData("Redirect", "not an address", "HTTP redirect to not an address")]
    [InlineData("Redirect", "http://localhost:8/x", null)]
    public void TrafficBeyondLoopbackIsLoggedAsAnErrorOfTheTestThatMadeIt(string eventName, string target, string? error)
    {
        using var host = new Host();
        using var log = new LogCapture();
        // Expect only permits the error, where Require would fail the rows whose expected error is
        // null.
        LogGuard.Expect(OutsideTrafficWatch.Prefix);

        OutsideTrafficWatch.Judge(eventName, target);

        Assert.Equal(error == null ? [] : new[] { OutsideTrafficWatch.Prefix + error }, log.Texts(LogLevel.Error));
    }
}
