namespace Game.Ads;

/// <summary>
/// A recording stand-in for one ad network's Android bridge class, scripted from
/// <see cref="AdNetworkScripts"/>: a load marks that kind of ad cached and answers with the loaded
/// callback at the next frame; the cache test reports it; a show of a cached ad uses it up and
/// answers with the shown, completed (or skipped) and closed callbacks, and a show with nothing
/// cached shows nothing. Callbacks go only to objects that exist.
/// </summary>
public sealed class AdNetworkFake : BridgeFake
{
    private readonly HashSet<string> cached = new(StringComparer.Ordinal);

    public AdNetworkFake(BridgeNetworkScript network)
        : base(network.BridgeClass)
    {
        Network = network;
    }

    public BridgeNetworkScript Network { get; }

    /// <summary>Loads answer with the load-failure callback instead, carrying this text.</summary>
    public string? FailLoadsWith { get; set; }

    /// <summary>The next shown ad is skipped rather than watched to the end.</summary>
    public bool SkipNextShow { get; set; }

    /// <summary>Whether the ads of a cache test are ready (for tests that set the state directly).</summary>
    public bool IsCached(string cacheTest) => cached.Contains(cacheTest);

    public void SetCached(string cacheTest, bool ready)
    {
        if (ready) cached.Add(cacheTest);
        else cached.Remove(cacheTest);
    }

    /// <summary>Forgets every loaded ad.</summary>
    public void ClearCache() => cached.Clear();

    protected override object? Answer(BridgeCall call)
    {
        // What a test told the fake wins over the script.
        if (HasAnswer(call.Method)) return base.Answer(call);
        string method = call.Method;
        var shows = Network.Ads.Where(a => a.Show == method).ToArray();
        var ready = shows.Where(a => cached.Contains(a.CacheTest)).ToArray();
        if (ready.Length > 0) return Show(ready);
        var loads = Network.Ads.Where(a => a.Load == method).ToArray();
        if (loads.Length > 0)
        {
            Load(loads);
            return null;
        }
        if (shows.Length > 0) return shows.Any(a => a.ShowAnswers) ? false : null;
        if (Network.Ads.Any(a => a.CacheTest == method)) return cached.Contains(method);
        return null;
    }

    private void Load(BridgeAdScript[] loads)
    {
        foreach (var ad in loads)
        {
            if (FailLoadsWith != null)
            {
                Send(ad, ad.LoadFailed, FailLoadsWith);
                continue;
            }
            cached.Add(ad.CacheTest);
            Send(ad, ad.Loaded, "");
        }
    }

    private object? Show(BridgeAdScript[] ready)
    {
        bool skip = SkipNextShow;
        SkipNextShow = false;
        foreach (var ad in ready)
        {
            cached.Remove(ad.CacheTest);
            Send(ad, ad.Shown, "");
            Send(ad, skip ? ad.Skipped : ad.Completed, "");
            Send(ad, ad.Closed, "");
        }
        return ready.Any(a => a.ShowAnswers) ? true : null;
    }

    private void Send(BridgeAdScript ad, string? callback, string text)
    {
        if (callback == null) return;
        // Only objects that exist hear from the network, as on a phone.
        if (World.Find(ad.Target) == null) return;
        SendCallback(ad.Target, callback, text);
    }
}
