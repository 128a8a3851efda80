namespace Platform;

/// <summary>The real transport: a shared <see cref="HttpClient"/>.</summary>
public sealed class HttpClientTransport : IHttpTransport
{
    private readonly HttpClient client;

    public HttpClientTransport(HttpClient client) => this.client = client ?? throw new ArgumentNullException(nameof(client));

    public static HttpClientTransport Shared { get; } = new(new HttpClient { Timeout = TimeSpan.FromSeconds(60) });

    public async Task<HttpAnswer> GetAsync(Uri url, CancellationToken cancel)
    {
        using var response = await client.GetAsync(url, HttpCompletionOption.ResponseContentRead, cancel).ConfigureAwait(false);
        var body = await response.Content.ReadAsByteArrayAsync(cancel).ConfigureAwait(false);
        return new HttpAnswer((int)response.StatusCode, body, response.ReasonPhrase ?? "");
    }
}
