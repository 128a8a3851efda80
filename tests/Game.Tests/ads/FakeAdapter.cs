namespace Game.Tests.Ads;

/// <summary>An ad adapter without a network: it has an ad cached when told so and records what it was asked.</summary>
public sealed class FakeAdapter : IADManager
{
    public FakeAdapter(EADSDKType type, EADStyle style)
    {
        SDKType = type;
        ADStyle = style;
    }

    public EADStyle ADStyle { get; }

    public EADSDKType SDKType { get; }

    public bool Cached { get; set; }

    public bool ShowResult { get; set; } = true;

    public bool IsBound { get; set; } = true;

    /// <summary>A load makes an ad ready, as a network's loaded callback would.</summary>
    public bool LoadFills { get; set; }

    public List<string> Loads { get; } = new();

    public int Shows { get; private set; }

    public int Closes { get; private set; }

    public bool Touched => Loads.Count > 0 || Shows > 0 || Closes > 0;

    public void SetAPPKEY(string key)
    {
    }

    public void SetPOSID(string key)
    {
    }

    public void InitSDK()
    {
    }

    public void ADLoad(string userId, bool useCount)
    {
        Loads.Add(userId);
        if (LoadFills) Cached = true;
    }

    public bool ADShow()
    {
        Shows++;
        Cached = false;
        return ShowResult;
    }

    public void ADClose() => Closes++;

    public bool HasCached() => Cached;
}
