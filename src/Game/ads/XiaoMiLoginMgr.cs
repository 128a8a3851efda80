namespace Game.Ads;

/// <summary>
/// The store account: initialised once the player has accepted the privacy terms, told of that
/// agreement, and asked to show its exit dialog wherever the player leaves the game.
/// </summary>
public sealed class XiaoMiLoginMgr : Behaviour
{
    public const string BridgeClass = "com.zqw.xiaomi.XiaoMiBridge";
    public const string MissingBridge = "Can't find XiaoMiBridge";

    public static XiaoMiLoginMgr? ins;

    private JavaClass? _plugin;
    private JavaObject? current;

    static XiaoMiLoginMgr() => Host.ProcessReset += () => ins = null;

    /// <summary>Whether the bridge class was found when the object woke.</summary>
    public bool HasBridge => _plugin != null;

    /// <summary>Binds the store account to the app's activity.</summary>
    public void InitSDK()
    {
        if (_plugin == null)
        {
            Log.Error(MissingBridge);
            return;
        }
        try
        {
            _plugin.Call("Init", current);
        }
        catch (Exception e)
        {
            Log.Error(Owner.Name + " init error: " + e.Message);
        }
    }

    /// <summary>Tells the store account that the player accepted the privacy terms.</summary>
    public void XiaoMiAgreenPrivacy() => CallQuietly("AgreenPrivacy");

    /// <summary>Hands the decision to leave to the store's exit dialog; the game never ends itself.</summary>
    public void XiaoMiQuit() => CallQuietly("setExitClickListener");

    protected override void OnWake()
    {
        if (ins.Exists())
        {
            World.DestroyImmediate(Owner);
            return;
        }
        ins = this;
        World.KeepAcrossLoads(Owner);
        try
        {
            current = AndroidBridge.CurrentActivity;
        }
        catch (Exception e)
        {
            Log.Warning(Owner.Name + ": no current activity: " + e.Message);
        }
        try
        {
            _plugin = AndroidBridge.Class(BridgeClass);
        }
        catch (BridgeException e)
        {
            Log.Warning(Owner.Name + ": " + e.Message);
            _plugin = null;
        }
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(ins, this))
        {
            ins = null;
        }
    }

    private void CallQuietly(string method)
    {
        if (_plugin == null)
        {
            Log.Error(MissingBridge);
            return;
        }
        try
        {
            _plugin.Call(method);
        }
        catch (Exception e)
        {
            Log.Error(Owner.Name + " " + method + " error: " + e.Message);
        }
    }
}
