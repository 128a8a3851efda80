namespace Platform.Tests.DeviceLayer;

public sealed class BridgeCallbackTests
{
    private sealed class AdReceiver : Behaviour
    {
        public readonly List<(string Method, string? Text, int Frame, int Thread)> Got = new();

        public void OnLoadFail(string text) => Got.Add((nameof(OnLoadFail), text, Clock.FrameCount, Environment.CurrentManagedThreadId));

        private void OnShown() => Got.Add((nameof(OnShown), null, Clock.FrameCount, Environment.CurrentManagedThreadId));

        public void OnCount(int count) => Got.Add((nameof(OnCount), count.ToString(), Clock.FrameCount, Environment.CurrentManagedThreadId));
    }

    [Theory]
    [InlineData("OnLoadFail", "40020: no fill", "40020: no fill")]
    [InlineData("OnLoadFail", null, "")]
    [InlineData("OnShown", "any text", null)]
    public void ACallbackFromAnotherThreadReachesTheNamedObjectOnTheMainThreadAtTheNextFrame(string method, string? text, string? expected)
    {
        using var host = new Host();
        var receiver = new SceneObject("RewardAdMgr").AddComponent<AdReceiver>();
        host.Step(2);

        var sender = new Thread(() => AndroidBridge.SendCallback("RewardAdMgr", method, text));
        sender.Start();
        Threads.Join(sender);
        Assert.Empty(receiver.Got);

        host.Step();

        var got = Assert.Single(receiver.Got);
        Assert.Equal((method, expected, 3, host.MainThread), got);
    }

    private sealed class Loader : Behaviour
    {
        public bool LoadNow;
        public int ReceivedDuringCall = -1;

        protected override void OnFrame()
        {
            if (!LoadNow) return;
            LoadNow = false;
            AndroidBridge.Class("com.example.ads.AdBridge").Call("loadAd", "placement-1");
            ReceivedDuringCall = GetComponent<AdReceiver>()!.Got.Count;
        }
    }

    [Fact]
    public void CallbacksSentInsideABridgeCallArriveAtTheNextFrameInOrder()
    {
        using var host = new Host();
        var fake = AndroidBridge.Register("com.example.ads.AdBridge").On("loadAd", call =>
        {
            var self = AndroidBridge.CurrentActivity;
            Assert.NotNull(self);
            AndroidBridge.SendCallback("AdObject", "OnLoadFail", "first " + call.Arg(0));
            AndroidBridge.SendCallback("AdObject", "OnShown");
            return null;
        });
        var obj = new SceneObject("AdObject");
        var receiver = obj.AddComponent<AdReceiver>();
        var loader = obj.AddComponent<Loader>();
        host.Step();

        loader.LoadNow = true;
        host.Step();
        Assert.Equal(0, loader.ReceivedDuringCall);
        Assert.Empty(receiver.Got);
        Assert.Equal(2, host.Module<AndroidBridgeModule>().PendingCallbacks);

        host.Step();
        Assert.Equal(new[] { ("OnLoadFail", (string?)"first placement-1", 3), ("OnShown", null, 3) },
            receiver.Got.Select(g => (g.Method, g.Text, g.Frame)));
        Assert.Single(fake.Calls);
    }

    [Fact]
    public void AFakeSendsCallbacksThroughItsOwnHostFromAnyThread()
    {
        using var host = new Host();
        var fake = AndroidBridge.Register("com.example.ads.AdBridge");
        var receiver = new SceneObject("AdObject").AddComponent<AdReceiver>();

        var sender = new Thread(() => fake.SendCallback("AdObject", "OnLoadFail", "late"));
        sender.Start();
        Threads.Join(sender);
        host.Step();

        Assert.Equal(("OnLoadFail", (string?)"late", 1, host.MainThread), Assert.Single(receiver.Got));
    }

    [Theory]
    [InlineData("Nobody", "OnShown", "Bridge callback OnShown has no active object named Nobody.")]
    [InlineData("Hidden", "OnShown", "Bridge callback OnShown has no active object named Hidden.")]
    [InlineData("AdObject", "OnMissing", "Message OnMissing has no receiver on AdObject.")]
    [InlineData("AdObject", "OnCount", "Message OnCount has no receiver on AdObject.")]
    public void ACallbackWithoutAReceiverIsLoggedAndNothingElseHappens(string objectName, string method, string expectedLog)
    {
        LogGuard.Expect(expectedLog);
        using var host = new Host();
        using var log = new LogCapture();
        var receiver = new SceneObject("AdObject").AddComponent<AdReceiver>();
        var hidden = new SceneObject("Hidden");
        var hiddenReceiver = hidden.AddComponent<AdReceiver>();
        hidden.SetActive(false);

        AndroidBridge.SendCallback(objectName, method, "12");
        host.Step(2);

        Assert.Equal(new[] { expectedLog }, log.Texts(LogLevel.Error));
        Assert.Empty(receiver.Got);
        Assert.Empty(hiddenReceiver.Got);
    }
}
