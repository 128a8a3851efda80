using System.Text;

namespace Platform;

/// <summary>
/// One HTTP GET in flight or done. It completes on the main thread in a later frame than the one
/// that started it; a routine can yield it to wait. Disposing it aborts it and drops its body.
/// </summary>
public sealed class HttpFetch : AsyncOperation, IDisposable
{
    private readonly CancellationTokenSource cancel = new();
    private byte[] bytes = Array.Empty<byte>();
    private string? text;

    internal HttpFetch(string url, int startFrame)
    {
        Url = url;
        StartFrame = startFrame;
    }

    public string Url { get; }

    public HttpOutcome Outcome { get; private set; } = HttpOutcome.InProgress;

    /// <summary>The answer's status code; 0 while in flight or when no answer came.</summary>
    public int StatusCode { get; private set; }

    /// <summary>Null on success; otherwise why the fetch failed ("HTTP 404 Not Found", a connection error).</summary>
    public string? Error { get; private set; }

    public bool Succeeded => Outcome == HttpOutcome.Success;

    /// <summary>The body as received; empty while in flight, after a connection error and after dispose.</summary>
    public byte[] Bytes => bytes;

    /// <summary>The body read as UTF-8 (a leading byte-order mark is dropped).</summary>
    public string Text => text ??= Decode(bytes);

    internal int StartFrame { get; }

    internal Task<HttpAnswer>? Pending { get; set; }

    internal CancellationToken CancelToken => cancel.Token;

    internal bool Aborted { get; private set; }

    private static string Decode(byte[] body)
    {
        int skip = body.Length >= 3 && body[0] == 0xEF && body[1] == 0xBB && body[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(body, skip, body.Length - skip);
    }

    internal void Finish(Task<HttpAnswer> task)
    {
        if (Aborted)
        {
            Fail("Request aborted");
        }
        else if (task.IsCanceled)
        {
            Fail("Request timed out");
        }
        else if (task.IsFaulted)
        {
            var e = task.Exception!.InnerException ?? task.Exception;
            Fail(e is TaskCanceledException ? "Request timed out" : e.Message);
        }
        else
        {
            var answer = task.Result;
            StatusCode = answer.StatusCode;
            bytes = answer.Body;
            text = null;
            if (answer.StatusCode >= 400)
            {
                Outcome = HttpOutcome.HttpError;
                Error = answer.ReasonPhrase.Length > 0 ? $"HTTP {answer.StatusCode} {answer.ReasonPhrase}" : $"HTTP {answer.StatusCode}";
            }
            else
            {
                Outcome = HttpOutcome.Success;
            }
        }
        Complete();
    }

    private void Fail(string error)
    {
        Outcome = HttpOutcome.ConnectionError;
        Error = error;
        StatusCode = 0;
        bytes = Array.Empty<byte>();
        text = null;
    }

    public void Dispose()
    {
        if (!IsDone && !Aborted)
        {
            Aborted = true;
            cancel.Cancel();
        }
        bytes = Array.Empty<byte>();
        text = null;
    }

    public override string ToString() => $"GET {Url}: {Outcome}" + (Error != null ? $" ({Error})" : "");
}
