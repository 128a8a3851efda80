namespace Game.Ads;

/// <summary>One ad object of the FB network's plug-in: a banner view, an interstitial or a rewarded video.</summary>
public interface IFBAd
{
    /// <summary>The plug-in delivers this ad's callbacks through the registered object, on the main thread.</summary>
    void Register(SceneObject owner);

    /// <summary>Sets the callback of a slot; the text is the error of a failed load and empty otherwise.</summary>
    void SetCallback(FBAdSlot slot, Action<string> callback);

    void Load();

    /// <summary>Whether the loaded ad can be shown.</summary>
    bool IsValid();

    bool Show();

    /// <summary>Shows a banner view at a vertical screen position.</summary>
    bool Show(double y);

    /// <summary>Shows a banner view at the top or the bottom.</summary>
    bool Show(FBAdPosition position);

    void Dispose();
}
