namespace Game.Shell;

/// <summary>
/// The consent panel with its two terms windows, shared by the first-run consent scene and the
/// same panel shown later from the menus.
/// </summary>
public abstract class PrivacyTerms : Behaviour
{
    public SceneObject? PrivacyPanel;
    public SceneObject? YSZCWindows;
    public Button? YSZCBtn;
    public Button? CloseYSZ;
    public SceneObject? QDWindows;
    public Button? QDBtn;
    public Button? CloseQD;

    /// <summary>The user-agreement web page; nothing opens while it is empty.</summary>
    public string userAgreementUrl = "";

    public abstract void YesButon();

    /// <summary>Refusing quits; nothing is stored, so the next launch asks again.</summary>
    public void NoButon() => App.Quit();

    public void OnAgreement()
    {
        if (!string.IsNullOrEmpty(userAgreementUrl))
        {
            App.OpenUrl(userAgreementUrl);
        }
    }

    public void OnPrivacy() => YSZCWindows?.SetActive(true);

    public void OnQD() => QDWindows?.SetActive(true);

    protected void WireCloseButtons()
    {
        YSZCBtn?.OnClick.AddListener(HidePrivacyWindow);
        CloseYSZ?.OnClick.AddListener(HidePrivacyWindow);
        QDBtn?.OnClick.AddListener(HideTermsWindow);
        CloseQD?.OnClick.AddListener(HideTermsWindow);
    }

    private void HidePrivacyWindow() => YSZCWindows?.SetActive(false);

    private void HideTermsWindow() => QDWindows?.SetActive(false);
}
