/*
 * Feeds the hub JSON documents that name adapter classes and checks which adapters come to exist,
 * which codes mAllADType lists and what reaches the recording networks. Names go in either through
 * rig.Configure or as raw text through Hub.InitSDK. Entries are handled one at a time, so a bad
 * entry costs just itself, while text that is no JSON object leaves HasInitSDK false and a later
 * document may still be taken. After one document has been taken, another changes nothing. Each
 * test owns a fresh AdRig and opens any LogCapture after it, so the capture is disposed first.
 */
namespace Ads.Tests.Ads;

public sealed class ADMgrConfigurationTests
{
    /// <summary>
    /// The order is part of the check: mAllADType must list the codes in document order, and the
    /// names are compared in this same order afterwards.
    /// </summary>
    private static readonly string[] OneOfEachFamily =
    [
        "XMVideoADMgr", "CSJRewardADMgr", "GDTRewardADMgr", "ADUnionVideoADMgr", "IronSourceVideoADMgr",
        "QXRewardADMgr", "MetaAdVideoADMgr", "FBReward", "GADReward",
    ];

    [Fact]
    public void ADocumentNamingOneAdapterOfEachFamilyConfiguresThemAllWithoutAnError()
    {
        // IronSourceVideoADMgr and FBReward refuse keys in the document, as the bad-entry test
        // below shows, so theirs have to come from the key settings.
        using var rig = new AdRig(keySettings: AdRig.KeySettings("IronSourceVideoADMgr", "FBReward", "GADReward"));
        using var log = new LogCapture();

        rig.Configure(OneOfEachFamily);

        Assert.True(ADMgr.HasInitSDK);
        Assert.Equal(new[] { 1103, 401, 701, 502, 602, 201, 802, 301, 101 }, rig.Hub.mAllADType);
        var adapters = rig.Hub.mAllADType.Select(code => ADMgr.RegisteredAdapter((EADSDKType)code)!).ToArray();
        Assert.Equal(OneOfEachFamily, adapters.Select(a => a.GetType().Name));
        // IsBound is looked up by name on each concrete type, so renaming it breaks this line at
        // run time and not at compile time. GADReward is exempt from the check.
        Assert.All(adapters.Where(a => a is not GADReward), a => Assert.True((bool)a.GetType().GetProperty("IsBound")!.GetValue(a)!, a + " is bound"));
        Assert.Empty(log.Texts(LogLevel.Warning));
    }

    /// <summary>
    /// Each bad entry opens the outer JSON object but does not close it; the test body appends a
    /// good GDT entry and the closing brace.
    /// </summary>
    [Theory]
    [InlineData("{\"XMVideoADMgr\": {\"SetAPPKEY\": \"k\", \"SetSECRET\": \"s\"}", "XMVideoADMgr", "AD init Err:XMVideoADMgr has no setter SetSECRET")]
    [InlineData("{\"XMVideoADMgr\": \"k\"", "XMVideoADMgr", "AD init Err:XMVideoADMgr: the entry is no JSON object")]
    [InlineData("{\"XMVideoADMgr\": {\"SetAPPKEY\": true}", "XMVideoADMgr", "AD init Err:XMVideoADMgr.SetAPPKEY: the value is neither text nor number")]
    [InlineData("{\"IronSourceVideoADMgr\": {\"SetAPPKEY\": \"k\"}", "IronSourceVideoADMgr", "AD init Err:IronSourceVideoADMgr takes no keys from the game data")]
    [InlineData("{\"FBReward\": {\"SetPOSID\": \"p\"}", "FBReward", "AD init Err:FBReward takes no keys from the game data")]
    public void ABadEntryIsLoggedAndSkippedWholeWhileTheOthersConfigure(string badEntry, string badClass, string error)
    {
        LogGuard.Expect(error);
        using var rig = new AdRig();
        using var log = new LogCapture();

        rig.Hub.InitSDK(badEntry + ", \"GDTRewardADMgr\": {\"SetAPPKEY\": \"k\", \"SetPOSID\": 1234}}");

        Assert.Equal(new[] { error }, log.Texts(LogLevel.Error));
        Assert.True(ADMgr.HasInitSDK);
        // Skipped whole means that no object of the class is left, even in the first row, where
        // the valid SetAPPKEY stands before the unknown setter.
        Assert.Null(World.Find(badClass));
        Assert.Equal(new[] { 701 }, rig.Hub.mAllADType);
        // The load shows that the number 1234 was accepted as a position and reaches the network
        // as the text "1234".
        rig.Adapter(EADSDKType.GDTReward).ADLoad("9", false);
        Assert.Equal("1234", rig.Fakes["GDT"].CallsTo("loadRewardAd").Single().Arg(0));
    }

    /// <summary>
    /// An array, a bare string and an object cut off in the middle: the first two parse but are no
    /// object, the third does not parse.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("\"GDTRewardADMgr\"")]
    [InlineData("{\"GDTRewardADMgr\": {\"SetAPPKEY\": \"k\",")]
    public void ADocumentThatIsNoJsonObjectLeavesTheHubFreeToTryAgain(string document)
    {
        LogGuard.Expect("AD init Err:");
        using var rig = new AdRig();

        rig.Hub.InitSDK(document);
        Assert.False(ADMgr.HasInitSDK);
        Assert.False(ADMgr.IsConfigAD());

        rig.Configure("GDTRewardADMgr");
        // The failed document did not use up the hub's one configuration, but the GDTRewardADMgr
        // document did, so this banner is ignored.
        rig.Configure("GDTBannerADMgr");
        Assert.True(ADMgr.HasInitSDK);
        Assert.Equal(new[] { 701 }, rig.Hub.mAllADType);
        Assert.Single(World.FindAll<GDTRewardADMgr>());
        Assert.Empty(World.FindAll<GDTBannerADMgr>());
    }

    [Fact]
    public void AnAdapterWithoutAnAppKeyBindsWithTheEmptyKeyAndServesAds()
    {
        using var rig = new AdRig();
        using var log = new LogCapture();
        ConfigDyncmicClient.ins = new ConfigDyncmicClient { OrderADReward = ["GDT"] };

        rig.Hub.InitSDK("{\"GDTRewardADMgr\": {\"SetPOSID\": \"p\"}}");
        var gdt = rig.Fakes["GDT"];

        Assert.Equal("", gdt.CallsTo("bind").Single().Arg(1));
        Assert.True(((GDTRewardADMgr)rig.Adapter(EADSDKType.GDTReward)).IsBound);
        // With nothing loaded the first request returns false and starts the load; the network's
        // answer arrives in the step, and the second request shows the ad.
        Assert.False(AdMgrHelper.ShowReward(0));
        Assert.Equal("p", gdt.CallsTo("loadRewardAd").Single().Arg(0));
        rig.Step();
        Assert.True(AdMgrHelper.ShowReward(0));
        Assert.Single(gdt.CallsTo("showRewardAd"));
        Assert.Empty(log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void AnInstanceTheGameMadeBeforeTheHubIsAdoptedNotShadowed()
    {
        using var rig = new AdRig();
        // Reading Instance creates the adapter, still unbound. Configuring must bind this same
        // object, since a second one would leave the game holding an adapter without keys.
        var early = GDTRewardADMgr.Instance;
        Assert.False(early.IsBound);

        rig.Configure("GDTRewardADMgr");

        Assert.Same(early, ADMgr.RegisteredAdapter(EADSDKType.GDTReward));
        Assert.True(early.IsBound);
        Assert.Single(World.FindAll<GDTRewardADMgr>());
    }

    [Fact]
    public void OfTwoAdaptersOfOneCodeTheLaterStaysRegisteredAndTheCodeIsListedTwice()
    {
        using var rig = new AdRig();
        // Both classes carry code 801. Registration is by code, so the second replaces the first
        // in the lookup, yet the first object still exists and both have bound.
        rig.Configure("MetaAdInterstitialMgr", "MetaAdInterstitialADMgr");

        Assert.Equal(new[] { 801, 801 }, rig.Hub.mAllADType);
        Assert.IsType<MetaAdInterstitialADMgr>(rig.Adapter(EADSDKType.MetaAdInter));
        Assert.NotNull(AdapterCatalogue.Find("MetaAdInterstitialMgr")!.Existing());
        Assert.Equal(2, rig.FakeOf("MetaAdInterstitialMgr").CountOf("bind"));

        // Both entries of the code load the registered adapter (the network has nothing to fill them).
        rig.FakeOf("MetaAdInterstitialMgr").FailLoadsWith = "no fill";
        rig.Hub.LoadADMultiply();
        Assert.Equal(2, rig.FakeOf("MetaAdInterstitialMgr").CountOf("adLoadInterstitialAd"));
    }

    [Fact]
    public void TheThirdNativeSlotIsMadeBesideTheFirstAndAnswersToItsName()
    {
        using var rig = new AdRig();
        rig.Configure("XMNativeADMgr", "XMNative3Mgr");

        Assert.Equal(new[] { 1104, 1107 }, rig.Hub.mAllADType);
        Assert.IsType<XMNativeADMgr>(rig.Adapter(EADSDKType.XMADNative));
        Assert.IsType<XMNative3Mgr>(rig.Adapter(EADSDKType.XMADNative3));
        // The third slot's object also bears the name XMNativeADMgr, so the scene objects are
        // counted by their owners' names, and a search for XMNative3Mgr finds nothing.
        Assert.Equal(2, World.FindAll<Transform>().Count(t => t.Owner.Name == "XMNativeADMgr"));
        Assert.Null(World.Find("XMNative3Mgr"));
        Assert.Equal(2, rig.FakeOf("XMNativeADMgr").CountOf("Init"));
    }

    [Fact]
    public void ASecondDocumentChangesNothing()
    {
        using var rig = new AdRig();
        rig.Configure("GDTRewardADMgr");
        // One new name and one repeated name: the first must not add a code, the second must not
        // bind again.
        rig.Configure("GDTBannerADMgr", "GDTRewardADMgr");

        Assert.Equal(new[] { 701 }, rig.Hub.mAllADType);
        Assert.Single(rig.Fakes["GDT"].CallsTo("bind"));
    }
}
