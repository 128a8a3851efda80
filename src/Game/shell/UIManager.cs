namespace Game.Shell;

/// <summary>
/// The menu scenes' shared interface service: one dialog and one rising line of text that any code
/// shows with a single call, the UI root they are placed under, the click sound and a registry of
/// panels created from "UI/" + their type's name on first use.
/// </summary>
public sealed class UIManager : SingletonComponent<UIManager>
{
    public const string DialogPath = "UI/Dialog";
    public const string FlowTextPath = "UI/FlowText";
    public const string PanelPathPrefix = "UI/";

    /// <summary>How far the flow text rises per second, in canvas units.</summary>
    public const float FlowTextRiseSpeed = 40f;

    public Dictionary<UIType, UIBase> m_pActiveUI = new();
    public Transform? m_pUIRoot;
    public Text? m_pFlowText;
    public Dialog? m_pDialog;
    public AudioClip? m_pButtonDownSound;
    public AudioSource? m_pUIAudioSource;
    public bool m_bJumpText;
    public float m_fFlowTextJumpTime;
    public Color m_vTextColor = Color.White;

    /// <summary>The touch-control root while it is active, else the scene's "Canvas"; looked up again once it is gone.</summary>
    public Transform? GetUIRoot()
    {
        if (m_pUIRoot.Exists())
        {
            return m_pUIRoot;
        }
        var touchRoot = InputCancasRoot.ins;
        if (touchRoot.Exists() && touchRoot.Owner.ActiveSelf)
        {
            m_pUIRoot = touchRoot.Transform;
        }
        else
        {
            m_pUIRoot = World.Find("Canvas")?.Transform;
        }
        return m_pUIRoot;
    }

    /// <summary>
    /// Shows the dialog: Yes and No when a no-callback is given, otherwise only Confirm. Without a
    /// yes-callback, Yes (or Confirm) closes the dialog. A second call replaces the open one.
    /// </summary>
    public void ShowDialog(string sText, System.Action? m_pYesCallBack, System.Action? m_pNoCallBack)
    {
        if (!m_pDialog.Exists())
        {
            var template = Resources.Load(DialogPath);
            var dialog = template == null ? null : World.Instantiate(template).GetComponent<Dialog>();
            if (dialog == null)
            {
                Log.Error("UIManager: no dialog template at " + DialogPath);
                return;
            }
            m_pDialog = dialog;
        }
        var shown = m_pDialog!;
        shown.Owner.SetActive(true);
        shown.Anim?.Play(UIBase.EnableState);
        shown.m_pYes = m_pYesCallBack;
        shown.m_pNo = m_pNoCallBack;
        bool yesNo = m_pNoCallBack != null;
        shown.m_pYesButton?.SetActive(yesNo);
        shown.m_pNoButton?.SetActive(yesNo);
        shown.m_pConfirmButton?.SetActive(!yesNo);
        if (m_pYesCallBack == null)
        {
            shown.m_pYes = shown.OnClose;
        }
        if (shown.m_pContentText.Exists())
        {
            shown.m_pContentText.Value = sText ?? "";
        }
        PlaceUnderRoot(shown.Transform);
        shown.Anim?.Play(UIBase.EnableState);
    }

    public void HideDialog()
    {
        if (m_pDialog.Exists())
        {
            m_pDialog.OnClose();
        }
    }

    /// <summary>Shows a line that rises for a second, white or in the last colour given.</summary>
    public void ShowFlowText(string sText, bool bColor)
    {
        if (!m_pFlowText.Exists())
        {
            var template = Resources.Load(FlowTextPath);
            var text = template == null ? null : World.Instantiate(template).GetComponentInChildren<Text>(includeInactive: true);
            if (text == null)
            {
                Log.Error("UIManager: no flow-text template at " + FlowTextPath);
                return;
            }
            m_pFlowText = text;
        }
        var flow = m_pFlowText!;
        flow.Value = sText ?? "";
        flow.Color = bColor ? m_vTextColor : Color.White;
        flow.Transform.LocalPosition = Vector3.Zero;
        PlaceUnderRoot(flow.Transform);
        flow.Transform.LocalScale = Vector3.One;
        m_fFlowTextJumpTime = 1f;
        m_bJumpText = true;
    }

    public void ShowFlowTextWithColor(string sText, Color vColor)
    {
        m_vTextColor = vColor;
        ShowFlowText(sText, true);
    }

    /// <summary>The click sound, on the UI root's audio source.</summary>
    public void PlayAudio(ESoundType eSoundType)
    {
        if (!m_pUIAudioSource.Exists())
        {
            var root = GetUIRoot();
            m_pUIAudioSource = root == null ? null : root.Owner.GetComponent<AudioSource>();
        }
        var source = m_pUIAudioSource;
        if (!source.Exists())
        {
            return;
        }
        if (eSoundType == ESoundType.ButtonClick)
        {
            source.Clip = m_pButtonDownSound;
        }
        source.Loop = false;
        source.Play();
    }

    /// <summary>Creates the panel on first use, then shows it; an active panel is left as it is.</summary>
    public void ShowSignalSurface(UIType eUIType, object?[]? args)
    {
        if (m_pActiveUI.TryGetValue(eUIType, out var existing) && existing.Exists())
        {
            if (existing.Owner.ActiveSelf)
            {
                return;
            }
        }
        else
        {
            var path = PanelPathPrefix + eUIType;
            var template = Resources.Load(path);
            var panel = template == null ? null : World.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<UIBase>();
            if (panel == null)
            {
                Log.Error("UIManager: no panel template at " + path);
                return;
            }
            PlaceUnderRoot(panel.Transform);
            panel.m_eUIType = eUIType;
            m_pActiveUI[eUIType] = panel;
            existing = panel;
        }
        existing.Owner.SetActive(true);
        existing.InitArgs(args);
    }

    public void Notification(UIType eUIType, object?[]? args)
    {
    }

    /// <summary>Deactivates a registered panel; it stays registered for the next show.</summary>
    public void HideSingleSurface(UIType eUIType)
    {
        if (m_pActiveUI.TryGetValue(eUIType, out var panel) && panel.Exists())
        {
            panel.Owner.SetActive(false);
        }
    }

    protected override void OnWake()
    {
        base.OnWake();
        ShellRpc.Wire();
    }

    protected override void OnFrame()
    {
        if (!m_bJumpText)
        {
            return;
        }
        var flow = m_pFlowText;
        if (!flow.Exists())
        {
            m_bJumpText = false;
            return;
        }
        if (m_fFlowTextJumpTime > 0f)
        {
            m_fFlowTextJumpTime -= Clock.DeltaTime;
            flow.Transform.LocalPosition += new Vector3(0f, Clock.DeltaTime * FlowTextRiseSpeed, 0f);
            return;
        }
        m_bJumpText = false;
        flow.Transform.SetParent(Transform, false);
    }

    private void PlaceUnderRoot(Transform child)
    {
        var root = GetUIRoot();
        if (root != null)
        {
            child.SetParent(root, false);
        }
    }
}
