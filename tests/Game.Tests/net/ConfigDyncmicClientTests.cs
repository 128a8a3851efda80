/*
 * Tests the remote configuration record: its defaults, its reading from JSON and its answers about
 * which weapons need an advertisement. FromJson returns a record or null, and assigning the record
 * to the static ins makes it the one that lookups use. Bad single values are logged as warnings
 * and skipped, while a document that is not an object yields null and one error. Tests that touch
 * ins open a Host, since a new one restores the default record; tests that only parse do without.
 */
namespace Game.Tests.Net;

public sealed class ConfigDyncmicClientTests
{
    /// <summary>
    /// Reads a public field by name through reflection, so one theory can check fields of different
    /// types. A renamed field is not found and fails the test at run time, not at compile time.
    /// </summary>
    private static object? Field(ConfigDyncmicClient record, string name) =>
        typeof(ConfigDyncmicClient).GetField(name)!.GetValue(record);

    [Theory]
    [InlineData("victoryPoints", 0)]
    [InlineData("NetworkMode", true)]
    [InlineData("NetworkModeUnlockMatchCount", 3)]
    [InlineData("version", "")]
    [InlineData("version_msg", null)]
    [InlineData("show_close", false)]
    [InlineData("EnableADBanner", true)]
    [InlineData("EnableADFullScreen", true)]
    [InlineData("EnableADReward", true)]
    [InlineData("EnableNewChaPing", true)]
    [InlineData("EnableXinXiLiu", false)]
    [InlineData("UmengCode", null)]
    [InlineData("tip", "")]
    [InlineData("ChaPingTime", 0)]
    [InlineData("VCode9", false)]
    [InlineData("EnableADSceneLoading", 0)]
    [InlineData("EnableADBattleDie", 0)]
    public void ANewRecordHoldsTheDefaults(string field, object? expected)
    {
        Assert.Equal(expected, Field(new ConfigDyncmicClient(), field));
    }

    [Fact]
    public void ANewRecordListsOnlyAkAndNoNetworks()
    {
        var record = new ConfigDyncmicClient();
        // An entry has the form weapon:limit, so the default list names ak with limit 0.
        Assert.Equal(new[] { "ak:0" }, record.weapon1_ad_list1);
        Assert.Empty(record.unlock_ad_infantrys_list);
        Assert.Empty(record.OrderADBanner);
        Assert.Empty(record.OrderADFullScreen);
        Assert.Empty(record.OrderADReward);
        Assert.Empty(record.OrderADInterstitial);
    }

    [Theory]
    [InlineData("ak", false, 0)]
    [InlineData("M4A1自动步枪", true, 999)]
    [InlineData("", true, 0)]
    [InlineData(null, true, 0)]
    public void TheDefaultRecordNeedsNoAdForAkOnly(string? weapon, bool willWatch, int limit)
    {
        using var host = new Host();
        // Three outcomes are told apart: ak is listed with 0 and needs no ad, an unlisted name
        // needs one and gets the limit 999, and an empty or null name also needs one but gets the
        // limit 0.
        Assert.Equal(willWatch, ConfigDyncmicClient.ins.WillWatchAD(weapon));
        Assert.Equal(limit, ConfigDyncmicClient.ins.GetLimitTimes(weapon));
    }

    [Theory]
    [InlineData("m4", true, 3)]
    [InlineData("ak", true, 2)]
    [InlineData("RK-44", false, 0)]
    [InlineData("dup", true, 4)]
    [InlineData("bad", true, 999)]
    [InlineData("nocolon", true, 999)]
    [InlineData("a", true, 999)]
    [InlineData("neg", true, 999)]
    [InlineData("", true, 0)]
    public void AnInstalledRecordAnswersFromItsUnlockList(string weapon, bool willWatch, int limit)
    {
        using var host = new Host();
        using var log = new LogCapture();
        // Of these eight entries four are malformed: a limit that is no number, no colon, two
        // colons and a negative limit. Their names then count as unlisted and get 999. For dup the
        // later entry wins, giving 4, and RK-44 is free although the document does not name it.
        var record = ConfigDyncmicClient.FromJson(
            """{ "weapon1_ad_list1": ["m4:3", "ak:2", "bad:x", "nocolon", "a:b:c", "neg:-1", "dup:1", "dup:4"] }""")!;

        ConfigDyncmicClient.ins = record;

        Assert.Same(record, ConfigDyncmicClient.ins);
        // A listed limit above 0 means an ad is needed, so "ak:2" takes away the exemption that ak
        // has when it is not listed.
        Assert.Equal(willWatch, ConfigDyncmicClient.ins.WillWatchAD(weapon));
        Assert.Equal(limit, ConfigDyncmicClient.ins.GetLimitTimes(weapon));
        // One warning for each malformed entry; the repeated dup is valid and adds none.
        Assert.Equal(4, log.Texts(LogLevel.Warning).Count(t => t.StartsWith("game data: weapon1_ad_list1: skipped entry", StringComparison.Ordinal)));
    }

    [Fact]
    public void AkStaysFreeWhenTheDocumentDoesNotListIt()
    {
        using var host = new Host();
        ConfigDyncmicClient.ins = ConfigDyncmicClient.FromJson("""{ "weapon1_ad_list1": ["m4:3"] }""")!;

        // The list has no entry for ak, so this answer comes from the lookup itself.
        Assert.False(ConfigDyncmicClient.ins.WillWatchAD("ak"));
        Assert.Equal(0, ConfigDyncmicClient.ins.GetLimitTimes("ak"));
        // Reading the document adds RK-44:0 to the end of the list but adds nothing for ak.
        Assert.Equal(new[] { "m4:3", "RK-44:0" }, ConfigDyncmicClient.ins.weapon1_ad_list1);
    }

    [Fact]
    public void EveryKindOfFieldIsReadAndUnknownKeysAreIgnored()
    {
        using var log = new LogCapture();
        // The keys cover numbers, flags, text, a list and a nested object. The null for UmengCode
        // is accepted without a warning, and so is the unknown key.
        var record = ConfigDyncmicClient.FromJson("""
            {
              "victoryPoints": 300,
              "NetworkMode": false,
              "version_msg": "please update",
              "UmengCode": null,
              "ChaPingTime": 45,
              "EnableADBattleDie": 2,
              "OrderADReward": ["GDT", "CSJ"],
              "XMVideoADMgr": { "SetAPPKEY": "k", "SetPOSID": "p" },
              "nothing": 1
            }
            """)!;

        Assert.Equal(300, record.victoryPoints);
        Assert.False(record.NetworkMode);
        Assert.Equal("please update", record.version_msg);
        Assert.Null(record.UmengCode);
        Assert.Equal(45, record.ChaPingTime);
        Assert.Equal(2, record.EnableADBattleDie);
        Assert.Equal(new[] { "GDT", "CSJ" }, record.OrderADReward);
        // A key missing from the document leaves the default in place.
        Assert.Equal(new[] { "ak:0" }, record.weapon1_ad_list1);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void ValuesOfTheWrongKindAreLoggedAndKeepTheirDefaults()
    {
        using var log = new LogCapture();
        // Nothing is converted: 3.5 is not cut to 3, 1 is not taken as true, and 99999999999 does
        // not fit in an int. A null is refused for tip, although UmengCode accepts one.
        var record = ConfigDyncmicClient.FromJson("""
            {
              "victoryPoints": "ten",
              "ChaPingTime": 3.5,
              "NetworkModeUnlockMatchCount": 99999999999,
              "NetworkMode": 1,
              "version": 5,
              "tip": null,
              "OrderADBanner": "CSJ",
              "OrderADFullScreen": ["GDT", 7, "XM"],
              "EnableADReward": false
            }
            """)!;

        Assert.Equal(0, record.victoryPoints);
        Assert.Equal(0, record.ChaPingTime);
        Assert.Equal(3, record.NetworkModeUnlockMatchCount);
        Assert.True(record.NetworkMode);
        Assert.Equal("", record.version);
        Assert.Equal("", record.tip);
        Assert.Empty(record.OrderADBanner);
        // A list is judged entry by entry, so the 7 is left out and its neighbours stay; a plain
        // string in place of a list is refused as a whole.
        Assert.Equal(new[] { "GDT", "XM" }, record.OrderADFullScreen);
        Assert.False(record.EnableADReward);
        var warnings = log.Texts(LogLevel.Warning).ToArray();
        // Seven refused fields and one skipped list entry make eight; EnableADReward is valid and
        // adds none.
        Assert.Equal(8, warnings.Length);
        Assert.Contains(warnings, w => w.Contains("\"victoryPoints\"", StringComparison.Ordinal) && w.Contains("\"ten\"", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("\"OrderADFullScreen\" skips the entry 7", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    [InlineData("{ \"victoryPoints\": ")]
    [InlineData("[1, 2]")]
    [InlineData("\"text\"")]
    public void ADocumentThatIsNoObjectGivesNoRecordAndAnError(string? text)
    {
        LogGuard.Expect("game data: ");
        using var log = new LogCapture();
        // Empty, blank, null and cut-off text take the same path as valid JSON of another kind:
        // null comes back instead of an exception, with a single error logged.
        Assert.Null(ConfigDyncmicClient.FromJson(text));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void EachHostStartsWithTheDefaultRecord()
    {
        var first = new Host();
        // Installs a value other than the default 0, so a record carried over to the second host
        // would show.
        ConfigDyncmicClient.ins = ConfigDyncmicClient.FromJson("""{ "victoryPoints": 9 }""")!;
        first.Dispose();

        using var second = new Host();
        Assert.Equal(0, ConfigDyncmicClient.ins.victoryPoints);
    }
}
