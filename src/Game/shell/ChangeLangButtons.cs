namespace Game.Shell;

/// <summary>
/// The two-button language control: applies the player's choice, highlights the chosen
/// button's label and stores the choice in "Lang" ("en", or "cn" for anything else).
/// </summary>
public sealed class ChangeLangButtons : Behaviour
{
    public const string LangKey = "Lang";

    /// <summary>The labels of the Chinese and English buttons; either may be absent.</summary>
    public Text? cnText;
    public Text? enText;

    /// <summary>Colour of the Chinese button's label.</summary>
    public Color cnTextColor = Color.White;

    /// <summary>Colour of the English button's label.</summary>
    public Color enTextColor = Color.White;

    /// <summary>Bound to the two buttons, with "cn" and "en".</summary>
    public void ChangeLag(string lang)
    {
        GameManager.SetupLanguage(lang);
        bool english = lang == "en";
        enTextColor = english ? Color.Yellow : Color.White;
        cnTextColor = english ? Color.White : Color.Yellow;
        if (enText.Exists())
        {
            enText.Color = enTextColor;
        }
        if (cnText.Exists())
        {
            cnText.Color = cnTextColor;
        }
        Prefs.SetString(LangKey, english ? "en" : "cn");
        Prefs.Save();
    }

    protected override void OnStart()
    {
        ChangeLag(Prefs.GetString(LangKey, "cn"));
    }
}
