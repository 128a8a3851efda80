using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Testing;

/// <summary>
/// An HTTP listener on the loopback interface at a port the system picks. It takes one connection
/// at a time, reads the request's head and leaves the answer to the rule it was given; a connection
/// that closes before its head is complete gets none. Every connection has ten seconds.
/// </summary>
public sealed class LoopbackHttpListener : IDisposable
{
    private static readonly TimeSpan ConnectionLimit = TimeSpan.FromSeconds(10);

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Func<string, NetworkStream, CancellationToken, Task> answer;
    private readonly Task serving;
    private int accepted;

    /// <param name="answer">Given the request's head, the connection's stream and a token that ends with the connection's time.</param>
    public LoopbackHttpListener(Func<string, NetworkStream, CancellationToken, Task> answer)
    {
        this.answer = answer;
        listener.Start();
        serving = Task.Run(Serve);
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>"http://127.0.0.1:port", without a closing slash.</summary>
    public string Base => "http://127.0.0.1:" + Port;

    /// <summary>The connections taken so far, answered or not.</summary>
    public int Accepted => Volatile.Read(ref accepted);

    /// <summary>The request line of a head.</summary>
    public static string RequestLine(string head) => head.Split("\r\n")[0];

    /// <summary>The path (or, to a proxy, the address) a head asks for; empty where there is none.</summary>
    public static string Target(string head) => head.Split(' ').ElementAtOrDefault(1) ?? "";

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
            Interlocked.Increment(ref accepted);
            using (client)
            {
                try
                {
                    await AnswerOne(client.GetStream());
                }
                catch (Exception e) when (e is IOException or SocketException or OperationCanceledException)
                {
                    // The client went away, its time ran out or the listener is closing.
                }
            }
        }
    }

    private async Task AnswerOne(NetworkStream stream)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
        timeout.CancelAfter(ConnectionLimit);
        var head = new StringBuilder();
        var buffer = new byte[1024];
        while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            int n = await stream.ReadAsync(buffer, timeout.Token);
            if (n == 0) return;
            head.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }
        await answer(head.ToString(), stream, timeout.Token);
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        try
        {
            serving.Wait(ConnectionLimit);
        }
        catch (AggregateException)
        {
        }
    }
}
