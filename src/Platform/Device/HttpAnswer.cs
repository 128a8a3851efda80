namespace Platform;

/// <summary>What a server answered to a GET: status and body.</summary>
public sealed class HttpAnswer
{
    public HttpAnswer(int statusCode, byte[] body, string reasonPhrase = "")
    {
        StatusCode = statusCode;
        Body = body ?? Array.Empty<byte>();
        ReasonPhrase = reasonPhrase ?? "";
    }

    public int StatusCode { get; }

    public byte[] Body { get; }

    public string ReasonPhrase { get; }
}
