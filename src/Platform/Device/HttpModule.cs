namespace Platform;

/// <summary>
/// Per-host HTTP state: the transport in use and the fetches in flight. Finished fetches are
/// completed on the main thread at the start of a frame, never in the frame that started them.
/// When the host ends, the fetches still in flight are aborted and never complete.
/// </summary>
public sealed class HttpModule : IHostModule, IDisposable
{
    /// <summary>The cap of <see cref="MaxBodyBytes"/> on a new host.</summary>
    public const long DefaultMaxBodyBytes = 16L * 1024 * 1024;

    private static Func<IHttpTransport> transportForNewHosts = () => HttpClientTransport.Shared;

    private readonly List<HttpFetch> inFlight = new();
    private IHttpTransport transport = transportForNewHosts();
    private long maxBodyBytes = DefaultMaxBodyBytes;

    /// <summary>
    /// Process-wide: makes the transport each new host starts with; the real one unless a harness
    /// (a test run) says otherwise.
    /// </summary>
    public static Func<IHttpTransport> TransportForNewHosts
    {
        get => Volatile.Read(ref transportForNewHosts);
        set => Volatile.Write(ref transportForNewHosts, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>The transport for network addresses; file addresses are always read from disk.</summary>
    public IHttpTransport Transport
    {
        get => transport;
        set => transport = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The longest body a fetch accepts; a longer one fails the fetch instead of filling memory.</summary>
    public long MaxBodyBytes
    {
        get => maxBodyBytes;
        set => maxBodyBytes = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The body cap cannot be negative.");
    }

    public int InFlight => inFlight.Count;

    void IHostModule.Attach(Host host) => host.AddHook(HookPlace.HttpCompletions, CompleteFinished);

    /// <summary>
    /// Starts a GET. "http" and "https" addresses go to the transport (and fail at once without
    /// network reachability); "file" addresses and absolute paths are read from disk.
    /// </summary>
    public HttpFetch Get(string url)
    {
        var fetch = new HttpFetch(url ?? "", Clock.FrameCount);
        // The fetch reads its task's fault when it completes; if the fetch is aborted or its host
        // ends first, nobody will, and the fault must not surface as an unobserved task exception.
        fetch.Pending = Start(fetch).ObserveFaults();
        inFlight.Add(fetch);
        return fetch;
    }

    /// <summary>The host ends: the fetches in flight are aborted, so the transport stops working for nobody.</summary>
    public void Dispose()
    {
        var dropped = inFlight.ToArray();
        inFlight.Clear();
        foreach (var f in dropped)
        {
            try
            {
                f.Dispose();
            }
            catch (Exception e)
            {
                // A transport's cancel callback that throws must not keep the other fetches running.
                Log.Exception(e);
            }
        }
    }

    private Task<HttpAnswer> Start(HttpFetch fetch)
    {
        string url = fetch.Url;
        if (url.Length > 0 && !url.Contains("://", StringComparison.Ordinal) && Path.IsPathRooted(url))
            return ReadFile(url, maxBodyBytes);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            return Task.FromException<HttpAnswer>(new ArgumentException("Malformed URL: " + url));
        if (uri.IsFile) return ReadFile(uri.LocalPath, maxBodyBytes);
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            return Task.FromException<HttpAnswer>(new NotSupportedException("Unsupported URL scheme: " + uri.Scheme));
        if (Device.Reachability == NetworkReachability.None)
            return Task.FromException<HttpAnswer>(new HttpRequestException("No network connection"));
        try
        {
            return transport.GetAsync(uri, maxBodyBytes, fetch.CancelToken);
        }
        catch (Exception e)
        {
            return Task.FromException<HttpAnswer>(e);
        }
    }

    private static Task<HttpAnswer> ReadFile(string path, long maxBodyBytes)
    {
        try
        {
            return Task.FromResult(new HttpAnswer(200, ReadFileBody(path, maxBodyBytes), "OK"));
        }
        catch (Exception e) when (e is IOException or HttpBodyTooLargeException)
        {
            return Task.FromException<HttpAnswer>(e);
        }
    }

    /// <summary>
    /// What a fetch of a file address reads: the bytes of a regular file of at most
    /// <paramref name="maxBodyBytes"/>. Anything else throws, saying why: an
    /// <see cref="HttpBodyTooLargeException"/> for a longer file (the cap holds while reading, so a
    /// file that grows cannot fill memory), an <see cref="IOException"/> otherwise (a pipe or a
    /// device is refused unopened, since opening a pipe waits for a writer).
    /// </summary>
    public static byte[] ReadFileBody(string path, long maxBodyBytes)
    {
        try
        {
            return BoundedFile.ReadAllBytes(path, maxBodyBytes);
        }
        catch (FileReadException e) when (e.TooLarge)
        {
            throw new HttpBodyTooLargeException(maxBodyBytes, e.Message + ", the most a fetch takes");
        }
    }

    private void CompleteFinished()
    {
        if (inFlight.Count == 0) return;
        int frame = Clock.FrameCount;
        var done = new List<HttpFetch>();
        for (int i = 0; i < inFlight.Count; i++)
        {
            var f = inFlight[i];
            if (f.StartFrame < frame && (f.Aborted || f.Pending!.IsCompleted))
            {
                done.Add(f);
                inFlight.RemoveAt(i--);
            }
        }
        foreach (var f in done)
        {
            try
            {
                f.Finish(f.Pending!);
            }
            catch (Exception e)
            {
                // A failing completion handler must not hold back the other fetches.
                Log.Exception(e);
            }
        }
    }
}
