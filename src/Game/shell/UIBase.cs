namespace Game.Shell;

/// <summary>A panel the UI manager creates from its template on first use and keeps for reuse.</summary>
public class UIBase : Behaviour
{
    public const string EnableState = "Enable";
    public const string DisableState = "Disable";

    public UIType m_eUIType;

    private Animator? m_pAnim;

    public Animator? Anim => m_pAnim.Exists() ? m_pAnim : m_pAnim = GetComponent<Animator>();

    /// <summary>Shows the panel; the base ignores the arguments.</summary>
    public virtual void InitArgs(object?[]? args) => Anim?.Play(EnableState);

    /// <summary>Closes the panel, with the click sound for every panel that is not a match or system screen.</summary>
    public virtual void OnClose()
    {
        if (m_eUIType is not (UIType.MatchSettlePanel or UIType.SystemPanel or UIType.MatchResultPanel or UIType.OpenRoomPanel))
        {
            UIManager.Instance?.PlayAudio(ESoundType.ButtonClick);
        }
        var anim = Anim;
        if (anim != null)
        {
            anim.Play(DisableState);
        }
        else
        {
            // Without an animation nothing would end the closing state.
            DisablePanel();
        }
    }

    public virtual void EnablePanel()
    {
    }

    /// <summary>The end of the closing state: the manager deactivates the panel and keeps it registered.</summary>
    public virtual void DisablePanel()
    {
        var manager = UIManager.Instance;
        if (manager == null)
        {
            Log.Error("UIManager.Instance = null");
            return;
        }
        manager.HideSingleSurface(m_eUIType);
    }
}
