namespace Game.Ads;

/// <summary>
/// The base of every ad adapter: one ad network and one kind of ad on a long-lived object of its
/// own. It keeps the completion flag and the load budget that every network shares; the
/// networks fill in binding, loading, showing and the cache test.
/// </summary>
public abstract class CADManager<T> : SingletonBehavior<T>, IADManager where T : Behaviour
{
    /// <summary>Callbacks write their debug lines and networks with a debug switch turn it on.</summary>
    public bool m_IsDebug;

    /// <summary>The last shown ad reported completion and no close has consumed it.</summary>
    public bool m_IsCompleted;

    /// <summary>When set, load failures reach the hub's load-failure event.</summary>
    public bool m_WhenLoadFailIsReload;

    public int m_WhenLoadFailCount = 5;

    /// <summary>Counted loads left in the load budget.</summary>
    public int m_WhenLoadFailTimes = 5;

    public abstract EADStyle ADStyle { get; }

    public abstract EADSDKType SDKType { get; }

    /// <summary>Whether binding reached the network's bridge; an unbound adapter never has an ad.</summary>
    public virtual bool IsBound => false;

    public virtual void InitSDK()
    {
    }

    /// <summary>The load budget: a counted load logs and spends one, an uncounted one refills it.</summary>
    public virtual void ADLoad(string userId, bool useCount)
    {
        if (useCount)
        {
            Log.Info("ADLoad Times:" + m_WhenLoadFailTimes + " Name:" + Owner.Name);
            m_WhenLoadFailTimes--;
        }
        else
        {
            m_WhenLoadFailTimes = m_WhenLoadFailCount;
        }
    }

    public virtual bool ADShow()
    {
        m_IsCompleted = false;
        return false;
    }

    public virtual void ADClose()
    {
    }

    public virtual bool HasCached() => false;

    public virtual bool HasCachedAll() => false;

    public abstract void SetAPPKEY(string key);

    public abstract void SetPOSID(string key);

    /// <summary>Files the reward of an ad played to the end when it closes; one request per completion.</summary>
    protected void ConsumeCompletion()
    {
        if (!m_IsCompleted) return;
        m_IsCompleted = false;
        ADMgrListener.Instance?.RequestReward(SDKType);
    }
}
