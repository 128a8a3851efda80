namespace Platform;

/// <summary>HTTP GETs of the running host (<see cref="HttpModule"/>).</summary>
public static class Http
{
    public static HttpModule Module => Host.RequireCurrent().Module<HttpModule>();

    /// <summary>Starts a GET of text or bytes; yield the result in a routine or watch <see cref="AsyncOperation.IsDone"/>.</summary>
    public static HttpFetch Get(string url) => Module.Get(url);

    /// <summary>Replaces the transport for this host (tests install a fake one).</summary>
    public static void UseTransport(IHttpTransport transport) => Module.Transport = transport;
}
