namespace Game.Player;

/// <summary>The aim toggle. Its first press in a scene asks for its ad until one is shown.</summary>
public sealed class InputFireStare : Behaviour, IPointerDownHandler
{
    /// <summary>Aiming is on.</summary>
    public static bool isPressed;

    [NonSerialized] public bool setting_ok;

    static InputFireStare() => Host.ProcessReset += () => isPressed = false;

    public static bool IsPressed => isPressed;

    public static void ForceEndStare() => isPressed = false;

    protected override void OnWake() => Scenes.SceneLoaded += OnSceneLoaded;

    protected override void OnDestroyed() => Scenes.SceneLoaded -= OnSceneLoaded;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!setting_ok) setting_ok = AdMgrHelper.ShowADGeneral(ConfigDyncmicClient.ins.EnableADBattleUIAim);
        isPressed = !isPressed;
    }

    protected override void OnDisabled() => ForceEndStare();

    private void OnSceneLoaded(Scene scene) => setting_ok = false;
}
