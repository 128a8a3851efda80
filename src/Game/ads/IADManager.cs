namespace Game.Ads;

/// <summary>One ad adapter: one ad network and one kind of ad, as the ad hub drives it.</summary>
public interface IADManager
{
    /// <summary>Stores the network's app key.</summary>
    void SetAPPKEY(string key);

    /// <summary>Stores the placement id.</summary>
    void SetPOSID(string key);

    EADStyle ADStyle { get; }

    EADSDKType SDKType { get; }

    /// <summary>Binds to the ad network.</summary>
    void InitSDK();

    /// <summary>Requests one ad from the network.</summary>
    void ADLoad(string userId, bool useCount);

    /// <summary>Shows the loaded ad; true when a show request went out.</summary>
    bool ADShow();

    /// <summary>Closes a showing ad (banners).</summary>
    void ADClose();

    /// <summary>Whether an ad is loaded and ready to show.</summary>
    bool HasCached();

    /// <summary>Whether requests reach the network; an adapter that never bound makes no call at all.</summary>
    bool IsBound => true;
}
