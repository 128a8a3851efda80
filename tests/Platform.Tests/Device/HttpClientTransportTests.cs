using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Platform.Tests.DeviceLayer;

/// <summary>The real transport against a small HTTP server on the loopback interface.</summary>
public sealed class HttpClientTransportTests : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Task serving;

    public HttpClientTransportTests()
    {
        listener.Start();
        serving = Task.Run(Serve);
    }

    private string Base => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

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
            using (client)
            {
                var stream = client.GetStream();
                var request = new StringBuilder();
                var buffer = new byte[1024];
                while (!request.ToString().Contains("\r\n\r\n"))
                {
                    int n = await stream.ReadAsync(buffer, stop.Token);
                    if (n == 0) break;
                    request.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
                string path = request.ToString().Split(' ').ElementAtOrDefault(1) ?? "";
                var (status, body) = path == "/qz/notify_7.json" ? ("200 OK", "{\"notice\":\"欢迎\"}") : ("404 Not Found", "gone");
                var bytes = Encoding.UTF8.GetBytes(body);
                var head = $"HTTP/1.1 {status}\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop.Token);
                await stream.WriteAsync(bytes, stop.Token);
            }
        }
    }

    [Theory]
    [InlineData("/qz/notify_7.json", HttpOutcome.Success, 200, "{\"notice\":\"欢迎\"}", null)]
    [InlineData("/qz/missing.json", HttpOutcome.HttpError, 404, "gone", "HTTP 404 Not Found")]
    public void TheRealTransportFetchesFromALoopbackServer(string path, HttpOutcome outcome, int status, string text, string? error)
    {
        using var host = new Host(new HostOptions { Realtime = true });
        var fetch = Http.Get(Base + path);

        Assert.True(host.RunUntil(() => fetch.IsDone, 20f));

        Assert.Equal((outcome, status, text, error), (fetch.Outcome, fetch.StatusCode, fetch.Text, fetch.Error));
    }

    [Fact]
    public void AClosedPortIsAConnectionError()
    {
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        int port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        using var host = new Host(new HostOptions { Realtime = true });
        var fetch = Http.Get($"http://127.0.0.1:{port}/x");

        Assert.True(host.RunUntil(() => fetch.IsDone, 20f));

        Assert.Equal((HttpOutcome.ConnectionError, 0), (fetch.Outcome, fetch.StatusCode));
        Assert.False(string.IsNullOrEmpty(fetch.Error));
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
