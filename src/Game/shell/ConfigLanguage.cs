namespace Game.Shell;

/// <summary>The language configuration asset of "Config/Language/" + the language code, loaded once.</summary>
public sealed class ConfigLanguage : ConfigBase
{
    public const string PathPrefix = "Config/Language/";

    public static string LanguageType = "cn";

    public static ConfigLanguage? ins;

    public string WinText = "";

    static ConfigLanguage() => Host.ProcessReset += () =>
    {
        LanguageType = "cn";
        ins = null;
    };

    /// <summary>The asset; an empty one when none is registered.</summary>
    public static ConfigLanguage Get() => ins ??= Resources.LoadAsset<ConfigLanguage>(PathPrefix + LanguageType) ?? new ConfigLanguage();
}
