/*
 * Checks the text lookup, the language switch and the storing of the player's choice. GameManager
 * holds the current language and calls its handlers on a change, multiLangConst.GetValue answers
 * in that language, and ChangeLangButtons joins both to the "Lang" preference. Language and
 * handlers are static, so tests that touch them run inside a Host, which starts them afresh.
 */
namespace Game.Tests.Shell;

public sealed class LocalizationTests
{
    /// <summary>
    /// Keys match exactly, trailing space included: "装备" gives "Equipment" but "装备 " gives
    /// "select". A listed key with an empty text answers "", while an unlisted key answers itself.
    /// So does every key under "cn" or an unsupported code, and "EN" counts as unsupported because
    /// case matters.
    /// </summary>
    [Theory]
    [InlineData("cn", "点", "点")]
    [InlineData("en", "点", "")]
    [InlineData("en", " 人", "")]
    [InlineData("en", " 击败", "")]
    [InlineData("ft", " 击败", " 擊敗")]
    [InlineData("en", "装备", "Equipment")]
    [InlineData("en", "装备 ", "select")]
    [InlineData("ft", "装备 ", "裝備")]
    [InlineData("ft", "到我这里来防守。", "到我這裏來防守")]
    [InlineData("en", "下一波增援：0", "Next reinforcement: 0")]
    [InlineData("ft", "下一波增援：0", "下一波增援：0")]
    [InlineData("en", "秒", "s")]
    [InlineData("en", "击败了", " killed ")]
    [InlineData("en", "被 ", "KILLED BY")]
    [InlineData("en", "被", "被")]
    [InlineData("en", "列兵1", "列兵1")]
    [InlineData("ft", "unknown key", "unknown key")]
    [InlineData("cn", "unknown key", "unknown key")]
    [InlineData("de", "装备", "装备")]
    [InlineData("EN", "装备", "装备")]
    [InlineData("en", "", "")]
    public void GetValueAnswersInTheCurrentLanguage(string language, string key, string expected)
    {
        using var host = new Host();
        GameManager.SetupLanguage(language);
        Assert.Equal(expected, multiLangConst.GetValue(key));
    }

    [Fact]
    public void TheTableHoldsEveryKeyWithTwoTexts()
    {
        // The exact count guards against lost keys, so adding a key to the table means raising
        // this number.
        Assert.Equal(282, multiLangConst.LangMap.Count);
        Assert.All(multiLangConst.LangMap.Values, texts => Assert.Equal(2, texts.Count));
        // Index 0 is the English text. Ordinal order fixes the sequence by character code,
        // whatever the culture of the machine.
        Assert.Equal(new[] { " 人", " 击败", "点" }, multiLangConst.LangMap.Where(e => e.Value[0] == "").Select(e => e.Key).Order(StringComparer.Ordinal));
        Assert.NotEqual(multiLangConst.LangMap["雷达隐秘能力"][0], multiLangConst.LangMap["雷达隐蔽能力"][0]);
    }

    [Fact]
    public void HandlersSeeTheNewCodeWhileTheOldOneIsStillCurrent()
    {
        using var host = new Host();
        var seen = new List<(string Argument, string Current, string Text)>();
        // A lookup inside the handler still answers in the old language, so a handler that needs
        // the new one must go by its argument.
        GameManager.onLanguageChanged += code => seen.Add((code, GameManager.gameLanguage, multiLangConst.GetValue("秒")));

        GameManager.SetupLanguage("en");

        Assert.Equal(new[] { ("en", "cn", "秒") }, seen);
        Assert.Equal("en", GameManager.gameLanguage);
        Assert.Equal("s", multiLangConst.GetValue("秒"));
    }

    [Fact]
    public void EachHostStartsInSimplifiedChineseWithoutHandlers()
    {
        var first = new Host();
        int calls = 0;
        GameManager.onLanguageChanged += _ => calls++;
        GameManager.SetupLanguage("ft");
        first.Dispose();

        using var second = new Host();
        Assert.Equal("cn", GameManager.gameLanguage);
        // The handler belongs to the disposed host; a count still at 1 shows that this change did
        // not reach it.
        GameManager.SetupLanguage("en");
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Traditional Chinese applies at once but is stored as "cn", so it does not come back from the
    /// preference. It also shares the "cn" highlight, as there are only two colours.
    /// </summary>
    [Theory]
    [InlineData("en", "en", "en")]
    [InlineData("cn", "cn", "cn")]
    [InlineData("ft", "ft", "cn")]
    public void ChangeLagAppliesHighlightsAndStoresTheChoice(string chosen, string language, string stored)
    {
        using var host = new Host();
        var buttons = new SceneObject("LangButtons").AddComponent<ChangeLangButtons>();

        buttons.ChangeLag(chosen);

        Assert.Equal(language, GameManager.gameLanguage);
        Assert.Equal(stored, Prefs.GetString("Lang"));
        Assert.Equal(chosen == "en" ? Color.Yellow : Color.White, buttons.enTextColor);
        Assert.Equal(chosen == "en" ? Color.White : Color.Yellow, buttons.cnTextColor);
    }

    [Fact]
    public void TheControlAppliesTheStoredChoiceWhenItStarts()
    {
        using var host = new Host();
        Prefs.SetString("Lang", "en");
        new SceneObject("LangButtons").AddComponent<ChangeLangButtons>();

        host.Step();

        Assert.Equal("en", GameManager.gameLanguage);
    }

    [Fact]
    public void TheStoredChoiceSurvivesARestart()
    {
        var data = Directory.CreateTempSubdirectory("lang").FullName;
        try
        {
            using (new Host(new HostOptions { PersistentDataPath = data }))
            {
                new SceneObject("LangButtons").AddComponent<ChangeLangButtons>().ChangeLag("en");
            }
            // The first host is disposed by now, so the value has to come from the shared
            // directory. This host is disposed on leaving the try block, before the directory is
            // deleted.
            using var restarted = new Host(new HostOptions { PersistentDataPath = data });
            Assert.Equal("en", Prefs.GetString("Lang"));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
