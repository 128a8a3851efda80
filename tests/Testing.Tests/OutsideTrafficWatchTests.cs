using System.Net;
using System.Net.Sockets;

namespace Testing.Tests;

/// <summary>The watch over socket connects: it reads the socket layer's addresses and sees real connects.</summary>
public sealed class OutsideTrafficWatchTests
{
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
        long before = OutsideTrafficWatch.LoopbackConnects;

        using var client = new TcpClient(AddressFamily.InterNetwork);
        client.Connect(IPAddress.Loopback, ((IPEndPoint)listener.LocalEndpoint).Port);

        Assert.True(OutsideTrafficWatch.LoopbackConnects > before);
    }

    [Theory]
    [InlineData("ConnectStart", "InterNetwork:16:{0,80,192,0,2,1,0,0,0,0,0,0,0,0}", "connect to InterNetwork:16:{0,80,192,0,2,1,0,0,0,0,0,0,0,0}")]
    [InlineData("ResolutionStart", "www.example.com", "name lookup of www.example.com")]
    [InlineData("ResolutionStart", "localhost", null)]
    [InlineData("ConnectStart", "InterNetwork:16:{31,144,127,0,0,1,0,0,0,0,0,0,0,0}", null)]
    public void TrafficBeyondLoopbackIsLoggedAsAnErrorOfTheTestThatMadeIt(string eventName, string target, string? error)
    {
        using var host = new Host();
        using var log = new LogCapture();
        LogGuard.Expect(OutsideTrafficWatch.Prefix);

        OutsideTrafficWatch.Judge(eventName, target);

        Assert.Equal(error == null ? [] : new[] { OutsideTrafficWatch.Prefix + error }, log.Texts(LogLevel.Error));
    }
}
