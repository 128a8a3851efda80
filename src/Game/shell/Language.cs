namespace Game.Shell;

/// <summary>
/// Follows the device's language once, at start: Chinese for simplified Chinese, English for
/// everything else (traditional Chinese included). It sets a text, a dropdown's options, or
/// shows the child "CN" or "EN".
/// </summary>
public sealed class Language : Behaviour
{
    public string m_CN = "";
    public string m_EN = "";

    public static bool IsChinese(SystemLanguage language) => language is SystemLanguage.Chinese or SystemLanguage.ChineseSimplified;

    protected override void OnStart()
    {
        bool chinese = IsChinese(Device.SystemLanguage);
        var chosen = chinese ? m_CN : m_EN;
        var text = GetComponent<Text>();
        if (text.Exists())
        {
            text.Value = string.IsNullOrEmpty(chosen) ? "Null" : chosen;
            return;
        }
        var dropdown = GetComponent<Dropdown>();
        if (!dropdown.Exists())
        {
            SetChild("CN", chinese);
            SetChild("EN", !chinese);
            return;
        }
        var pieces = (chosen ?? "").Split('_');
        // Pieces beyond the options have no place to go.
        int count = Math.Min(pieces.Length, dropdown.Options.Count);
        for (int i = 0; i < count; i++)
        {
            dropdown.Options[i].Text = pieces[i];
        }
        dropdown.RefreshShownValue();
    }

    private void SetChild(string name, bool active)
    {
        var child = Transform.Find(name);
        if (child != null)
        {
            child.Owner.SetActive(active);
        }
    }
}
