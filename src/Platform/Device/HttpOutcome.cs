namespace Platform;

/// <summary>How an HTTP fetch ended.</summary>
public enum HttpOutcome
{
    InProgress,

    /// <summary>An answer with a status below 400.</summary>
    Success,

    /// <summary>An answer with a status of 400 or above; its body is still readable.</summary>
    HttpError,

    /// <summary>No answer: no network, unreachable host, bad address, time-out, abort.</summary>
    ConnectionError,
}
