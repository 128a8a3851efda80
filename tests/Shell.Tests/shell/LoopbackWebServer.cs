using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Text;

namespace Shell.Tests.Shell;

/// <summary>
/// A small HTTP server on the loopback interface at a port the system picks: it answers GET
/// requests for the paths it was given and 404 for any other, and records every path asked for.
/// </summary>
public sealed class LoopbackWebServer : IDisposable
{
    private readonly ConcurrentDictionary<string, string> bodies = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> requested = new();
    private readonly LoopbackHttpListener listener;

    public LoopbackWebServer() => listener = new LoopbackHttpListener(AnswerOne);

    /// <summary>"http://127.0.0.1:port", without a closing slash.</summary>
    public string Base => listener.Base;

    /// <summary>The paths asked for, in order of arrival.</summary>
    public IReadOnlyList<string> Requested => requested.ToArray();

    public LoopbackWebServer Answer(string path, string body)
    {
        bodies[path] = body;
        return this;
    }

    private async Task AnswerOne(string head, NetworkStream stream, CancellationToken token)
    {
        string path = LoopbackHttpListener.Target(head);
        requested.Enqueue(path);
        bool found = bodies.TryGetValue(path, out var text);
        byte[] body = Encoding.UTF8.GetBytes(found ? text! : "gone");
        string status = found ? "200 OK" : "404 Not Found";
        byte[] answer = [.. Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\nContent-Type: application/json; charset=utf-8\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"), .. body];
        await stream.WriteAsync(answer, token);
    }

    public void Dispose() => listener.Dispose();
}
