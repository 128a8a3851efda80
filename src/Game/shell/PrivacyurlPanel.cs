namespace Game.Shell;

/// <summary>
/// The launch scene's consent: a first-time player is asked to accept the privacy terms; once
/// accepted ("Privacy" stored, any value) the scene moves straight on to build index 1.
/// </summary>
public sealed class PrivacyurlPanel : PrivacyTerms
{
    public const string PrivacyKey = "Privacy";
    public const string AgreementValue = "Agreement";

    /// <summary>The scene after consent: the splash.</summary>
    public const int NextSceneIndex = 1;

    /// <summary>Agree: store the consent, start the store account and tell it, then move on.</summary>
    public override void YesButon()
    {
        Prefs.SetString(PrivacyKey, AgreementValue);
        Prefs.Save();
        PrivacyPanel?.SetActive(false);
        var account = StoreAccount();
        if (account != null)
        {
            account.InitSDK();
            account.XiaoMiAgreenPrivacy();
        }
        Scenes.Load(NextSceneIndex);
    }

    protected override void OnStart()
    {
        if (Prefs.HasKey(PrivacyKey))
        {
            PrivacyPanel?.SetActive(false);
            // The load lands at the end of the frame, so the account starts in this scene.
            Scenes.Load(NextSceneIndex);
            StoreAccount()?.InitSDK();
        }
        else
        {
            PrivacyPanel?.SetActive(true);
        }
        WireCloseButtons();
    }

    // Without the store account the game still goes on; it only cannot show the store's dialogs.
    private static XiaoMiLoginMgr? StoreAccount()
    {
        var account = XiaoMiLoginMgr.ins;
        if (account.Exists())
        {
            return account;
        }
        Log.Error("PrivacyurlPanel: no store account object (XiaoMiLoginMgr); going on without it");
        return null;
    }
}
