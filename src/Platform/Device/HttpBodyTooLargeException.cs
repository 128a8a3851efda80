namespace Platform;

/// <summary>An answer's body was longer than the host's cap; the fetch fails instead of buffering it.</summary>
public sealed class HttpBodyTooLargeException : HttpRequestException
{
    public HttpBodyTooLargeException(long maxBodyBytes)
        : base($"Response body larger than {maxBodyBytes} bytes")
    {
        MaxBodyBytes = maxBodyBytes;
    }

    public HttpBodyTooLargeException(long maxBodyBytes, string message)
        : base(message)
    {
        MaxBodyBytes = maxBodyBytes;
    }

    public long MaxBodyBytes { get; }
}
