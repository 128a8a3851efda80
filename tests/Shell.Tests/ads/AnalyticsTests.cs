namespace Shell.Tests.Ads;

public sealed class AnalyticsTests
{
    [Fact]
    public void TheHostStartsWithItsConfiguredKeyAndReportsTheUserLevelAlone()
    {
        using var host = new Host();
        var obj = new SceneObject("Analytics");
        obj.SetActive(false);
        var analytics = obj.AddComponent<UmengSDKHost>();
        analytics.appKey = "00112233445566778899aabb";
        obj.SetActive(true);

        UmengSDKHost.SetUserLevel(7);

        Assert.Equal("00112233445566778899aabb", AnalyticsPackage.AppKey);
        Assert.Equal(7, AnalyticsPackage.UserLevel);
        Assert.Empty(AnalyticsPackage.Items);
    }

    [Fact]
    public void LevelReportsNeedANameAndARunningHost()
    {
        using var host = new Host();
        UmengSDKHost.StartLevel("Grime");
        new SceneObject("Analytics").AddComponent<UmengSDKHost>();

        UmengSDKHost.StartLevel("");
        UmengSDKHost.FinishLevel("Grime");
        UmengSDKHost.FailLevel("Island");
        UmengSDKHost.RecordCdKeyMulti();

        Assert.Equal(new[] { new AnalyticsLevelReport(AnalyticsLevelOutcome.Finished, "Grime"), new AnalyticsLevelReport(AnalyticsLevelOutcome.Failed, "Island") }, AnalyticsPackage.Levels);
        Assert.Equal(101, AnalyticsPackage.UserLevel);
        Assert.Equal(UmengSDKHost.DefaultAppKey, AnalyticsPackage.AppKey);
    }
}
