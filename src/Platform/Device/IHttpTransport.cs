namespace Platform;

/// <summary>
/// Carries HTTP GETs for the host. The task may complete on any thread; the host hands the result
/// to the game on the main thread. A faulted task means no answer was had; its message becomes the
/// fetch's error text.
/// </summary>
public interface IHttpTransport
{
    Task<HttpAnswer> GetAsync(Uri url, CancellationToken cancel);
}
