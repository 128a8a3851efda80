namespace Ads.Tests.Shell;

/// <summary>Rewarded ads asked for through the app-lifetime object, answered by the recording networks.</summary>
public sealed class RewardedAdTests
{
    private static (AdRig Rig, RunForever Forever) Start(string network, params string[] adapters)
    {
        var rig = new AdRig();
        ConfigDyncmicClient.ins = new ConfigDyncmicClient { OrderADReward = [network] };
        rig.Configure(adapters);
        // No game-data document here: the app object's load says so, as an error.
        LogGuard.Expect("game data: " + GameDataDocument.FILE_NAME + " could not be read");
        var forever = new SceneObject("RunForever").AddComponent<RunForever>();
        rig.Step();
        return (rig, forever);
    }

    /// <summary>Asks for a rewarded ad as a button would, again after the load came back if the first found none.</summary>
    private static void Watch(AdRig rig, RunForever forever, System.Action reward)
    {
        forever.ShowAdWithReward(reward);
        rig.Step();
        if (forever.HasPendingReward)
        {
            forever.ShowAdWithReward(reward);
            rig.Step();
        }
    }

    [Theory]
    [InlineData("CSJ", "CSJRewardADMgr", 5)]
    [InlineData("GDT", "GDTRewardADMgr", 0)]
    [InlineData("M7052", "ADUnionVideoADMgr", 5)]
    [InlineData("Meta", "MetaAdVideoADMgr", 5)]
    public void FiveWatchedAdsPayFiveRewardsAndQueueTheNetworksRewardRequests(string network, string adapter, int requests)
    {
        var (rig, forever) = Start(network, adapter);
        using var _ = rig;
        int paid = 0;
        var completed = new List<EADSDKType>();
        rig.Hub.OnADComplete += (t, _) => completed.Add(t);

        for (int i = 0; i < 5; i++) Watch(rig, forever, () => paid++);

        Assert.Equal(5, paid);
        Assert.Equal(5, completed.Count);
        Assert.InRange(rig.Listener._requestQueue.Count, Math.Min(requests, 1), requests);
        Assert.False(forever.HasPendingReward);
    }

    [Fact]
    public void ASkippedRewardedVideoPaysAsAWatchedOneDoesButAFullScreenAdsCompletionPaysNothing()
    {
        var (rig, forever) = Start("CSJ", "CSJRewardADMgr", "CSJFullscreenADMgr");
        using var _ = rig;
        int paid = 0;

        Watch(rig, forever, () => paid++);
        rig.Fakes["CSJ"].SkipNextShow = true;
        Watch(rig, forever, () => paid++);
        Assert.Equal(2, paid);
        Assert.False(forever.HasPendingReward);

        // A waiting reward is the rewarded video's alone: a full-screen ad watched to its end leaves it waiting.
        forever.ShowAdWithReward(() => paid++);
        rig.Step();
        Assert.True(forever.HasPendingReward);
        ADMgr.LoadAD(402);
        rig.Step();
        Assert.True(ADMgr.ShowADByADType(402));
        rig.Step();
        Assert.Contains("complete 402 ADVideoComplete", rig.Events);
        Assert.Equal(2, paid);
        Assert.True(forever.HasPendingReward);
    }
}
