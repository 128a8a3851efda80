namespace Game.Shell;

/// <summary>A fixed text in three versions on a text widget, switched with the game's language.</summary>
public sealed class multiLangHandler : Behaviour
{
    public string cn = "";
    public string en = "";
    public string ft = "";

    /// <summary>The text widget on the same object; found when the component wakes.</summary>
    public Text? text;

    private Action<string>? subscribed;

    /// <summary>"cn" and "en" pick their own version; every other code shows the traditional one.</summary>
    public void onLanguageChanged(string languageType)
    {
        if (!text.Exists())
        {
            return;
        }
        text.Value = languageType switch
        {
            "cn" => cn,
            "en" => en,
            _ => ft,
        };
    }

    /// <summary>Logs a widget whose text matches none of its versions: something else writes it.</summary>
    public void CheckStatic()
    {
        if (!text.Exists())
        {
            return;
        }
        var shown = text.Value;
        if (shown != cn && shown != en && shown != ft)
        {
            Log.Info(Owner.Name + "疑似会动态修改" + nameof(multiLangHandler) + "\n修改的内容：" + shown);
        }
    }

    protected override void OnWake()
    {
        text = GetComponent<Text>();
        subscribed = onLanguageChanged;
        GameManager.onLanguageChanged += subscribed;
    }

    protected override void OnStart() => onLanguageChanged(GameManager.gameLanguage);

    protected override void OnDestroyed()
    {
        if (subscribed != null)
        {
            GameManager.onLanguageChanged -= subscribed;
        }
    }
}
