namespace Game.Shell;

/// <summary>
/// The text lookup: the game's texts are written in simplified Chinese, and a fixed table keyed
/// by that text gives the English and traditional-Chinese forms. Keys match exactly, blanks included.
/// </summary>
public static partial class multiLangConst
{
    /// <summary>Positions in a table entry; simplified Chinese is the key itself.</summary>
    public enum LangType
    {
        en = 0,
        ft = 1,
        cn = 999,
    }

    /// <summary>The text of a key in the current language; the key itself in "cn", for keys not in the table and for any other language.</summary>
    public static string GetValue(string key)
    {
        if (key == null)
        {
            return "";
        }
        var language = GameManager.gameLanguage;
        if (language == "cn" || !LangMap.TryGetValue(key, out var texts))
        {
            return key;
        }
        return language switch
        {
            "en" => texts[(int)LangType.en],
            "ft" => texts[(int)LangType.ft],
            _ => key,
        };
    }
}
