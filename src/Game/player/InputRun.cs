namespace Game.Player;

/// <summary>
/// The run toggle. While on, the stick pushes forward by itself. Besides its first-press ad of the
/// scene it asks for a native ad at most once per 30 s, never within 30 s of its creation.
/// </summary>
public sealed class InputRun : Behaviour, IPointerDownHandler
{
    public const float NATIVE_AD_PAUSE = 30f;

    public static InputRun? ins;

    public SceneObject? img_active;
    public SceneObject? img_active2;
    public SceneObject? img_no_active;
    public SceneObject? img_no_active2;

    [NonSerialized] public Action adAction = new(NATIVE_AD_PAUSE);
    [NonSerialized] public bool setting_ok;
    [NonSerialized] public bool isPressed;

    static InputRun() => Host.ProcessReset += () => ins = null;

    public static bool IsPressed => ins.Exists() && ins.isPressed;

    public static void ForceEndStare()
    {
        if (!ins.Exists()) return;
        ins.isPressed = false;
        ins.ShowState(false);
    }

    protected override void OnWake()
    {
        ins = this;
        ShowState(false);
        adAction.Start();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!setting_ok) setting_ok = AdMgrHelper.ShowADGeneral(ConfigDyncmicClient.ins.EnableADBattleUIRun);
        if (adAction.TrueDone())
        {
            AdMgrHelper.ShowNative(0);
            adAction.Start();
        }
        isPressed = !IsPressed;
        ShowState(isPressed);
    }

    protected override void OnDisabled()
    {
        isPressed = false;
        ShowState(false);
    }

    private void ShowState(bool running)
    {
        if (img_active.Exists()) img_active.SetActive(running);
        if (img_active2.Exists()) img_active2.SetActive(running);
        if (img_no_active.Exists()) img_no_active.SetActive(!running);
        if (img_no_active2.Exists()) img_no_active2.SetActive(!running);
    }
}
