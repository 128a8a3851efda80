namespace Game.Ads;

/// <summary>
/// A recording stand-in for one ad network's Android bridge class, scripted from the adapters'
/// profiles: a load marks that kind of ad cached and answers with the loaded callback at the next
/// frame; the cache test reports it; a show of a cached ad uses it up and answers with the shown,
/// completed (or skipped) and closed callbacks. Callbacks go only to adapters whose objects exist.
/// </summary>
public sealed class AdNetworkFake : BridgeFake
{
    private readonly AdapterProfile[] profiles;
    private readonly HashSet<string> cached = new(StringComparer.Ordinal);

    public AdNetworkFake(AdFamily family, IEnumerable<AdapterProfile> profiles)
        : base(family.BridgeClass)
    {
        Family = family;
        this.profiles = profiles.Where(p => p.Family == family).ToArray();
    }

    public AdFamily Family { get; }

    /// <summary>Loads answer with the load-failure callback instead, carrying this text.</summary>
    public string? FailLoadsWith { get; set; }

    /// <summary>The next shown ad is skipped rather than watched to the end.</summary>
    public bool SkipNextShow { get; set; }

    /// <summary>Whether the ads of a cache test are ready (for tests that set the state directly).</summary>
    public bool IsCached(string cachedMethod) => cached.Contains(cachedMethod);

    public void SetCached(string cachedMethod, bool ready)
    {
        if (ready) cached.Add(cachedMethod);
        else cached.Remove(cachedMethod);
    }

    /// <summary>Forgets every loaded ad.</summary>
    public void ClearCache() => cached.Clear();

    protected override object? Answer(BridgeCall call)
    {
        // What a test told the fake wins over the script.
        if (HasAnswer(call.Method)) return base.Answer(call);
        string method = call.Method;
        var shows = profiles.Where(p => p.ShowMethod == method && (!p.ShowTakesPlacement || cached.Contains(p.CachedMethod))).ToArray();
        if (shows.Length > 0) return Show(shows);
        var loads = profiles.Where(p => p.LoadMethod == method).ToArray();
        if (loads.Length > 0)
        {
            Load(loads);
            return null;
        }
        if (profiles.Any(p => p.CachedMethod == method)) return cached.Contains(method);
        return null;
    }

    private void Load(AdapterProfile[] loads)
    {
        foreach (var p in loads)
        {
            if (FailLoadsWith != null)
            {
                Send(p, CallbackRole.LoadFailed, FailLoadsWith);
                continue;
            }
            cached.Add(p.CachedMethod);
            Send(p, CallbackRole.Loaded, "");
        }
    }

    private bool Show(AdapterProfile[] shows)
    {
        var ready = shows.Where(p => cached.Contains(p.CachedMethod)).ToArray();
        if (ready.Length == 0) return false;
        bool skip = SkipNextShow;
        SkipNextShow = false;
        foreach (var p in ready)
        {
            cached.Remove(p.CachedMethod);
            Send(p, CallbackRole.Shown, "");
            Send(p, skip ? CallbackRole.Skipped : CallbackRole.Completed, "");
            Send(p, CallbackRole.Closed, "");
        }
        return true;
    }

    private void Send(AdapterProfile profile, CallbackRole role, string text)
    {
        if (profile.CallbackOf(role) is not { } callback) return;
        // Only adapters that exist hear from the network, as on a phone.
        if (World.Find(profile.CallbackName) == null) return;
        SendCallback(profile.CallbackName, callback.Name, text);
    }
}
