/*
 * Drives the ad hub by type code, by code list and by style, without passing it a game-data
 * document. Each test builds its own rig, acts on the hub, then checks the registered adapter, the
 * hub's code list, the log or the calls recorded on the fake bridges.
 */
namespace Ads.Tests.Ads;

/// <summary>The hub's operations by type code and by style outside the game-data set-up.</summary>
public sealed class ADMgrByCodeTests
{
    [Theory]
    [InlineData(501, "ADUnionInterstitialADMgr", "AdUnionBridge")]
    [InlineData(1107, "XMNative3Mgr", "XiaoMiADBridge")]
    [InlineData(803, "MetaAdBannerMgr", "MetaAdBridge")]
    public void BindingByCodeRegistersTheClassOfTheCodeWithoutListingIt(int code, string className, string bridge)
    {
        using var rig = new AdRig(keySettings: AdRig.KeySettings(className));

        rig.Hub.InitSDKByType(code);

        Assert.Equal(className, rig.Adapter((EADSDKType)code).GetType().Name);
        Assert.Empty(rig.Hub.mAllADType);
        // Exactly one recorded call may be a bind or an Init, so starting a second bridge fails
        // here too.
        Assert.EndsWith(bridge, Assert.Single(AndroidBridge.Calls, c => c.Method is "bind" or "Init").ClassName, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(602)]
    [InlineData(301)]
    [InlineData(704)]
    public void BindingByACodeWithoutAStartUpEntryOnlyLogs(int code)
    {
        using var rig = new AdRig();
        using var log = new LogCapture();

        rig.Hub.InitSDKByType(code);

        Assert.Contains("other ad sdk", log.Texts(LogLevel.Info));
        Assert.False(ADMgr.IsConfigAD());
    }

    [Theory]
    [InlineData("401,701, 1103", true, new[] { 401, 701, 1103 })]
    [InlineData("", false, new int[0])]
    [InlineData("401,x", false, new int[0])]
    public void AListOfCodesIsTakenWholeOrNotAtAll(string config, bool taken, int[] codes)
    {
        using var rig = new AdRig();

        // The space before 1103 is accepted, while "401,x" leaves the list empty although 401
        // alone is a number.
        Assert.Equal(taken, rig.Hub.ParseConfig(config));
        Assert.Equal(codes, rig.Hub.mAllADType);
    }

    [Fact]
    public void BeforeTheGameDataNothingLoadsOrShowsByStyle()
    {
        using var rig = new AdRig(keySettings: AdRig.KeySettings("GDTRewardADMgr"));
        rig.Hub.InitSDKByType(701);
        // With an ad reported ready, the by-code query answers true, so the false by style cannot
        // come from an empty cache.
        rig.Fakes["GDT"].SetCached("hasCachedFinished", true);

        rig.Hub.ADLoad(701);
        rig.Hub.ADShowBase(EADStyle.RewardVideo);

        Assert.False(rig.Hub.HasCached((int)EADStyle.RewardVideo));
        Assert.True(ADMgr.HasCachedByType(701));
        Assert.Empty(rig.Fakes["GDT"].CallsTo("loadRewardAd"));
        Assert.Empty(rig.Fakes["GDT"].CallsTo("showRewardAd"));
    }
}
