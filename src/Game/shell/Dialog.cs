namespace Game.Shell;

/// <summary>The shared yes/no or confirm dialog of the menu scenes.</summary>
public class Dialog : Behaviour
{
    public Text? m_pContentText;
    public SceneObject? m_pYesButton;
    public SceneObject? m_pNoButton;
    public SceneObject? m_pConfirmButton;
    public Text? m_pYesText;
    public Text? m_pNoText;
    public Text? m_pConfirmText;
    public System.Action? m_pYes;
    public System.Action? m_pNo;

    private Animator? m_pAnim;

    public Animator? Anim => m_pAnim.Exists() ? m_pAnim : m_pAnim = GetComponent<Animator>();

    /// <summary>Plays the closing state; without an animation the dialog goes away at once.</summary>
    public virtual void OnClose()
    {
        var anim = Anim;
        if (anim != null)
        {
            anim.Play(UIBase.DisableState);
        }
        else
        {
            DisablePanel();
        }
    }

    public virtual void EnablePanel()
    {
    }

    public virtual void DisablePanel() => Owner.SetActive(false);

    /// <summary>Bound to the Yes and Confirm buttons.</summary>
    public void Yes() => m_pYes?.Invoke();

    /// <summary>Bound to the No button.</summary>
    public void No() => m_pNo?.Invoke();

    /// <summary>Whether the dialog is showing.</summary>
    public bool IsOpen => Owner.ActiveInHierarchy;
}
