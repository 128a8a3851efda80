namespace Game.Shell;

/// <summary>A fixed picture in three versions on an image widget, switched with the game's language.</summary>
public sealed class multiLangImageHandler : Behaviour
{
    public Sprite? cn;
    public Sprite? en;
    public Sprite? ft;

    private Action<string>? subscribed;

    /// <summary>The widget is looked up at each change, so one added later is served too.</summary>
    public void onLanguageChanged(string languageType)
    {
        var image = GetComponent<Image>();
        if (!image.Exists())
        {
            return;
        }
        image.Sprite = languageType switch
        {
            "cn" => cn,
            "en" => en,
            _ => ft,
        };
    }

    protected override void OnWake()
    {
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
