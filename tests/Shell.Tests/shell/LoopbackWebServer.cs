using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Shell.Tests.Shell;

/// <summary>
/// A small HTTP server on the loopback interface at a port the system picks: it answers GET
/// requests for the paths it was given and 404 for any other, and records every path asked for.
/// </summary>
public sealed class LoopbackWebServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentDictionary<string, string> bodies = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> requested = new();
    private readonly Task serving;

    public LoopbackWebServer()
    {
        listener.Start();
        serving = Task.Run(Serve);
    }

    /// <summary>"http://127.0.0.1:port", without a closing slash.</summary>
    public string Base => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>The paths asked for, in order of arrival.</summary>
    public IReadOnlyList<string> Requested => requested.ToArray();

    public LoopbackWebServer Answer(string path, string body)
    {
        bodies[path] = body;
        return this;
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
            using (client)
            {
                try
                {
                    await AnswerOne(client.GetStream());
                }
                catch (Exception e) when (e is IOException or OperationCanceledException or SocketException)
                {
                }
            }
        }
    }

    private async Task AnswerOne(NetworkStream stream)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
        timeout.CancelAfter(TimeSpan.FromSeconds(10));
        var head = new StringBuilder();
        var buffer = new byte[1024];
        while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            int n = await stream.ReadAsync(buffer, timeout.Token);
            if (n == 0) return;
            head.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }
        string path = head.ToString().Split(' ').ElementAtOrDefault(1) ?? "";
        requested.Enqueue(path);
        bool found = bodies.TryGetValue(path, out var text);
        byte[] body = Encoding.UTF8.GetBytes(found ? text! : "gone");
        string status = found ? "200 OK" : "404 Not Found";
        byte[] answer = [.. Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\nContent-Type: application/json; charset=utf-8\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"), .. body];
        await stream.WriteAsync(answer, timeout.Token);
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        try
        {
            serving.Wait(TimeSpan.FromSeconds(10));
        }
        catch (AggregateException)
        {
        }
        stop.Dispose();
    }
}
