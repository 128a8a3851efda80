using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Testing;

/// <summary>
/// An HTTP listener on the loopback interface at a port the system picks. It takes one connection
/// at a time, reads the request's head and leaves the answer to the rule it was given; a connection
/// that closes before its head is complete gets none. Every connection has ten seconds. Given a
/// certificate it speaks HTTPS: each connection is wrapped in TLS before its head is read.
/// </summary>
public sealed class LoopbackHttpListener : IDisposable
{
    private static readonly TimeSpan ConnectionLimit = TimeSpan.FromSeconds(10);

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Func<string, Stream, CancellationToken, Task> answer;
    private readonly X509Certificate2? certificate;
    private readonly Task serving;
    private int accepted;

    /// <param name="answer">Given the request's head, the connection's stream and a token that ends with the connection's time.</param>
    public LoopbackHttpListener(Func<string, NetworkStream, CancellationToken, Task> answer)
        : this(null, (head, stream, token) => answer(head, (NetworkStream)stream, token))
    {
    }

    /// <param name="certificate">The server's certificate, with its private key; null for plain HTTP.</param>
    /// <param name="answer">Given the request's head, the connection's (TLS) stream and a token that ends with the connection's time.</param>
    public LoopbackHttpListener(X509Certificate2? certificate, Func<string, Stream, CancellationToken, Task> answer)
    {
        this.certificate = certificate;
        this.answer = answer;
        listener.Start();
        serving = Task.Run(Serve);
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>"http://127.0.0.1:port" ("https://localhost:port" with a certificate), without a closing slash.</summary>
    public string Base => certificate == null ? "http://127.0.0.1:" + Port : "https://localhost:" + Port;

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
                catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or System.Security.Authentication.AuthenticationException)
                {
                    // The client went away or refused the certificate, its time ran out or the listener is closing.
                }
            }
        }
    }

    private async Task AnswerOne(NetworkStream network)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
        timeout.CancelAfter(ConnectionLimit);
        await using var tls = certificate == null ? null : new SslStream(network, leaveInnerStreamOpen: true);
        if (tls != null) await tls.AuthenticateAsServerAsync(new SslServerAuthenticationOptions { ServerCertificate = certificate }, timeout.Token);
        Stream stream = (Stream?)tls ?? network;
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
