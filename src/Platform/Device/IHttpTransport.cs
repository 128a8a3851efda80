namespace Platform;

/// <summary>
/// Carries HTTP GETs for the host. The task may complete on any thread; the host hands the result
/// to the game on the main thread. A faulted task means no answer was had; its message becomes the
/// fetch's error text. A body longer than <c>maxBodyBytes</c> is not an answer: the task faults
/// with <see cref="HttpBodyTooLargeException"/>.
/// </summary>
public interface IHttpTransport
{
    Task<HttpAnswer> GetAsync(Uri url, long maxBodyBytes, CancellationToken cancel);
}
