namespace Game.Ads;

/// <summary>One ad object of <see cref="RecordingFBAdPlugin"/>: it records what it was asked and fires its callbacks when told.</summary>
public sealed class RecordingFBAd : IFBAd
{
    private readonly RecordingFBAdPlugin plugin;
    private readonly Dictionary<FBAdSlot, Action<string>> callbacks = new();

    internal RecordingFBAd(RecordingFBAdPlugin plugin, string kind, string placementId, int sizeCode)
    {
        this.plugin = plugin;
        Kind = kind;
        PlacementId = placementId;
        SizeCode = sizeCode;
    }

    public string Kind { get; }

    public string PlacementId { get; }

    public int SizeCode { get; }

    public SceneObject? Owner { get; private set; }

    public int Loads { get; private set; }

    /// <summary>The shows asked for: "show", "y=100" or a position name.</summary>
    public List<string> Shows { get; } = new();

    public bool Disposed { get; private set; }

    /// <summary>What <see cref="IsValid"/> answers.</summary>
    public bool Valid { get; set; } = true;

    public IReadOnlyCollection<FBAdSlot> Slots => callbacks.Keys;

    public void Register(SceneObject owner) => Owner = owner;

    public void SetCallback(FBAdSlot slot, Action<string> callback) => callbacks[slot] = callback;

    public void Load()
    {
        Loads++;
        if (plugin.AutoAnswer) Later(() => Fire(FBAdSlot.DidLoad));
    }

    public bool IsValid() => Valid;

    public bool Show() => Shown("show");

    public bool Show(double y) => Shown("y=" + y.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public bool Show(FBAdPosition position) => Shown(position.ToString());

    public void Dispose() => Disposed = true;

    /// <summary>Runs the slot's callback now, as the plug-in would; a slot without a callback does nothing.</summary>
    public void Fire(FBAdSlot slot, string text = "")
    {
        if (callbacks.TryGetValue(slot, out var callback)) callback(text);
    }

    private bool Shown(string how)
    {
        Shows.Add(how);
        if (plugin.AutoAnswer && Kind != "banner")
        {
            Later(() =>
            {
                if (Kind == "rewarded") Fire(plugin.ValidateRewards ? FBAdSlot.RewardValidated : FBAdSlot.RewardNotValidated);
                Fire(FBAdSlot.DidClose);
            });
        }
        return true;
    }

    private static void Later(System.Action action) => Host.RequireCurrent().Post(action);
}
