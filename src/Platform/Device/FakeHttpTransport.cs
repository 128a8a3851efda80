namespace Platform;

/// <summary>
/// A transport that answers from a table of addresses, after a number of frames. An address it
/// was not told about fails as an unknown host would. Records every address asked for.
/// </summary>
public sealed class FakeHttpTransport : IHttpTransport
{
    private readonly Dictionary<string, Route> routes = new(StringComparer.Ordinal);
    private readonly List<string> requests = new();
    private readonly List<(TaskCompletionSource<HttpAnswer> Task, Route Route, int Due, long MaxBody)> pending = new();
    private Host? hookedHost;

    private sealed record Route(HttpAnswer? Answer, string? Failure, int Frames);

    /// <summary>The error of an address with no route.</summary>
    public string UnknownUrlError { get; set; } = "Cannot resolve destination host";

    /// <summary>Every address asked for, as the caller wrote it.</summary>
    public IReadOnlyList<string> Requests
    {
        get { lock (requests) return requests.ToArray(); }
    }

    public int CountOf(string url) => Requests.Count(r => Same(r, url));

    /// <summary>Answers the address with a text body (UTF-8) after that many frames (at least 1).</summary>
    public FakeHttpTransport Answer(string url, string text, int status = 200, int frames = 1) =>
        Answer(url, System.Text.Encoding.UTF8.GetBytes(text ?? ""), status, frames);

    public FakeHttpTransport Answer(string url, byte[] body, int status = 200, int frames = 1) =>
        Add(url, new Route(new HttpAnswer(status, body ?? Array.Empty<byte>(), ReasonFor(status)), null, CheckFrames(frames)));

    /// <summary>The address gets no answer: the fetch fails with this error after that many frames.</summary>
    public FakeHttpTransport Fail(string url, string error, int frames = 1) =>
        Add(url, new Route(null, error ?? "", CheckFrames(frames)));

    /// <summary>The address never answers; only an abort ends the fetch.</summary>
    public FakeHttpTransport Hang(string url) => Add(url, new Route(null, null, int.MaxValue));

    public Task<HttpAnswer> GetAsync(Uri url, long maxBodyBytes, CancellationToken cancel)
    {
        lock (requests) requests.Add(url.OriginalString);
        var route = routes.GetValueOrDefault(url.AbsoluteUri) ?? new Route(null, UnknownUrlError, 1);
        var host = Host.RequireCurrent();
        if (host != hookedHost)
        {
            // Answers are timed in frames of the host that asks; an earlier host's fetches are gone.
            pending.Clear();
            hookedHost = host;
            host.AddHook(HookPlace.FakeHttpAnswers, Tick);
        }
        var source = new TaskCompletionSource<HttpAnswer>();
        cancel.Register(() => source.TrySetCanceled(cancel));
        int due = route.Frames == int.MaxValue ? int.MaxValue : Clock.FrameCount + route.Frames;
        pending.Add((source, route, due, maxBodyBytes));
        return source.Task;
    }

    private void Tick()
    {
        int frame = Clock.FrameCount;
        for (int i = 0; i < pending.Count; i++)
        {
            var (source, route, due, maxBody) = pending[i];
            if (source.Task.IsCompleted)
            {
                pending.RemoveAt(i--);
                continue;
            }
            if (due > frame) continue;
            pending.RemoveAt(i--);
            if (route.Answer is { } big && big.Body.Length > maxBody) source.TrySetException(new HttpBodyTooLargeException(maxBody));
            else if (route.Answer is { } a) source.TrySetResult(new HttpAnswer(a.StatusCode, (byte[])a.Body.Clone(), a.ReasonPhrase));
            else source.TrySetException(new HttpRequestException(route.Failure));
        }
    }

    private FakeHttpTransport Add(string url, Route route)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) throw new ArgumentException("Not an absolute address: " + url, nameof(url));
        routes[uri.AbsoluteUri] = route;
        return this;
    }

    private static bool Same(string a, string b) =>
        Uri.TryCreate(a, UriKind.Absolute, out var ua) && Uri.TryCreate(b, UriKind.Absolute, out var ub)
            ? ua.AbsoluteUri == ub.AbsoluteUri
            : a == b;

    private static string ReasonFor(int status) => status switch
    {
        200 => "OK",
        204 => "No Content",
        301 => "Moved Permanently",
        304 => "Not Modified",
        400 => "Bad Request",
        401 => "Unauthorized",
        403 => "Forbidden",
        404 => "Not Found",
        500 => "Internal Server Error",
        502 => "Bad Gateway",
        503 => "Service Unavailable",
        _ => "",
    };

    private static int CheckFrames(int frames) =>
        frames >= 0 ? Math.Max(1, frames) : throw new ArgumentOutOfRangeException(nameof(frames), frames, "Frames cannot be negative.");
}
