/*
 * Tests what UmengSDKHost hands to the analytics package: the key it starts with, user levels,
 * level reports and item uses. The component starts the package when it becomes active, so the key
 * file or the appKey field must be in place by then. AnalyticsPackage records what it receives,
 * and the assertions read it back.
 */
namespace Shell.Tests.Ads;

public sealed class AnalyticsTests
{
    [Fact]
    public void TheHostStartsWithItsConfiguredKeyAndReportsTheUserLevelWithOneTestItem()
    {
        using var host = new Host();
        var obj = new SceneObject("Analytics");
        // Kept inactive while the component is added, so that appKey is set before activation
        // starts the package.
        obj.SetActive(false);
        var analytics = obj.AddComponent<UmengSDKHost>();
        analytics.appKey = "00112233445566778899aabb";
        obj.SetActive(true);

        UmengSDKHost.SetUserLevel(7);

        Assert.Equal("00112233445566778899aabb", AnalyticsPackage.AppKey);
        Assert.Equal(7, AnalyticsPackage.UserLevel);
        Assert.Equal(new[] { new AnalyticsItemUse("测试道具", 1, 1.0) }, AnalyticsPackage.Items);
    }

    [Fact]
    public void LevelReportsNeedANameAndARunningHost()
    {
        using var host = new Host();
        // No host component exists yet, so this report is dropped; the empty name further down is
        // dropped as well.
        UmengSDKHost.StartLevel("Grime");
        new SceneObject("Analytics").AddComponent<UmengSDKHost>();

        UmengSDKHost.StartLevel("");
        UmengSDKHost.FinishLevel("Grime");
        UmengSDKHost.FailLevel("Island");
        UmengSDKHost.RecordCdKeyMulti();

        Assert.Equal(new[] { new AnalyticsLevelReport(AnalyticsLevelOutcome.Finished, "Grime"), new AnalyticsLevelReport(AnalyticsLevelOutcome.Failed, "Island") }, AnalyticsPackage.Levels);
        // Unlike SetUserLevel in the test above, none of these calls adds an item.
        Assert.Equal(101, AnalyticsPackage.UserLevel);
        Assert.Empty(AnalyticsPackage.Items);
        Assert.Equal(UmengSDKHost.DefaultAppKey, AnalyticsPackage.AppKey);
    }

    /// <summary>
    /// Null writes no file at all, the case of an install without settings. Call it after creating
    /// the host, which sets the data path, and before adding the component.
    /// </summary>
    private static void WriteKeyFile(string? text)
    {
        if (text == null) return;
        Directory.CreateDirectory(DataPaths.ReadOnlyDataPath);
        File.WriteAllText(Path.Combine(DataPaths.ReadOnlyDataPath, AnalyticsKeySettings.FILE_NAME), text);
    }

    [Fact]
    public void TheHostStartsWithTheKeyOfTheSettingsFile()
    {
        using var host = new Host();
        WriteKeyFile("{\"appKey\": \"0123456789abcdefABCDEF01\"}");

        new SceneObject("Analytics").AddComponent<UmengSDKHost>();

        Assert.Equal("0123456789abcdefABCDEF01", AnalyticsPackage.AppKey);
        Assert.Equal("App_Android", AnalyticsPackage.Channel);
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("{}", null)]
    [InlineData("{\"appKey\": \"0123456789abcdef\"}", "analytics key: analytics_key.json: appKey is not 24 hexadecimal digits; the built-in key is used")]
    [InlineData("{\"appKey\": \"0123456789abcdefghijklmn\"}", "analytics key: analytics_key.json: appKey is not 24 hexadecimal digits; the built-in key is used")]
    [InlineData("{\"appKey\": 12}", "analytics key: analytics_key.json: appKey is not 24 hexadecimal digits; the built-in key is used")]
    [InlineData("[\"0123456789abcdefABCDEF01\"]", "analytics key: analytics_key.json: the settings are no JSON object; the built-in key is used")]
    [InlineData("{\"appKey\": \"0123456789abcdefABCDEF01\"", "analytics key: analytics_key.json: the file is no valid JSON; the built-in key is used")]
    public void WithoutAUsableKeyFileTheBuiltInKeyIsUsedAndABadOneIsReportedWithoutItsText(string? file, string? warning)
    {
        // No file and an object without appKey pass silently. Sixteen digits, 24 characters with
        // letters past f, a number, an array and a cut-off object each give one warning.
        using var host = new Host();
        WriteKeyFile(file);
        using var log = new LogCapture();

        new SceneObject("Analytics").AddComponent<UmengSDKHost>();

        Assert.Equal(UmengSDKHost.DefaultAppKey, AnalyticsPackage.AppKey);
        Assert.Equal(warning == null ? [] : new[] { warning }, log.Texts(LogLevel.Warning));
        // The string keys in the rows all begin with these sixteen characters, so one search finds
        // any of them leaking into the log.
        Assert.DoesNotContain(log.Entries, e => e.Text.Contains("0123456789abcdef", StringComparison.Ordinal));
    }
}
