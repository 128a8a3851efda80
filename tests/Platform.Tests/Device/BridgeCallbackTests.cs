/*
 * Checks that callbacks sent to a scene object by name through the Android bridge wait until a
 * later host frame and are then handed over on the main thread, whichever thread sent them. Each
 * test starts a Host, puts an AdReceiver on a named SceneObject, sends callbacks and steps the
 * host. The receiver records method, text, frame and thread, so comparing its list proves content,
 * order and timing at once. Callbacks that reach no receiver are checked through the log instead.
 */
namespace Platform.Tests.DeviceLayer;

public sealed class BridgeCallbackTests
{
    private sealed class AdReceiver : Behaviour, IBridgeCallbackReceiver
    {
        public readonly List<(string Method, string? Text, int Frame, int Thread)> Got = new();

        /// <summary>
        /// The return value tells the bridge whether the name is a callback: false ends in the "is
        /// not one AdObject takes" warning, and nothing is recorded.
        /// </summary>
        public bool ReceiveBridgeCallback(string method, string text)
        {
            switch (method)
            {
                case "OnLoadFail":
                    Got.Add((method, text, Clock.FrameCount, Environment.CurrentManagedThreadId));
                    return true;
                case "OnShown":
                    // Records null rather than the text, which is why the test row that sends "any
                    // text" to OnShown expects null.
                    Got.Add((method, null, Clock.FrameCount, Environment.CurrentManagedThreadId));
                    return true;
                default:
                    return false;
            }
        }

        // Public, yet out of the Java side's reach: only the receiver's names are callbacks.
        public void OnCount(string count) => Got.Add((nameof(OnCount), count, Clock.FrameCount, Environment.CurrentManagedThreadId));
    }

    /// <summary>
    /// Has a method with a callback's name but does not implement IBridgeCallbackReceiver, so a
    /// callback to its object must be logged as having no receiver and Calls must stay 0.
    /// </summary>
    private sealed class PlainBehaviour : Behaviour
    {
        public int Calls;

        public void OnShown() => Calls++;
    }

    /// <summary>
    /// The second row shows that a null text reaches the receiver as an empty string, not as null.
    /// </summary>
    [Theory]
    [InlineData("OnLoadFail", "40020: no fill", "40020: no fill")]
    [InlineData("OnLoadFail", null, "")]
    [InlineData("OnShown", "any text", null)]
    public void ACallbackFromAnotherThreadReachesTheNamedObjectOnTheMainThreadAtTheNextFrame(string method, string? text, string? expected)
    {
        using var host = new Host();
        var receiver = new SceneObject("RewardAdMgr").AddComponent<AdReceiver>();
        // Two steps bring the frame count to 2, so a callback delivered by the next step is
        // recorded in frame 3.
        host.Step(2);

        var sender = new Thread(() => AndroidBridge.SendCallback("RewardAdMgr", method, text));
        sender.Start();
        Threads.Join(sender);
        // The sending thread has already ended, so an empty list shows that sending only queues
        // and that delivery needs a step.
        Assert.Empty(receiver.Got);

        host.Step();

        var got = Assert.Single(receiver.Got);
        Assert.Equal((method, expected, 3, host.MainThread), got);
    }

    /// <summary>
    /// Makes its bridge call from inside a frame and notes how many callbacks had arrived when the
    /// call returned. ReceivedDuringCall starts at -1, so 0 proves that the call ran and nothing
    /// was delivered within it.
    /// </summary>
    private sealed class Loader : Behaviour
    {
        public bool LoadNow;
        public int ReceivedDuringCall = -1;

        protected override void OnFrame()
        {
            if (!LoadNow) return;
            // Cleared before the call so that later frames do not repeat it; a second call would
            // queue two more callbacks and break the single-call check.
            LoadNow = false;
            AndroidBridge.Class("com.example.ads.AdBridge").Call("loadAd", "placement-1");
            ReceivedDuringCall = GetComponent<AdReceiver>()!.Got.Count;
        }
    }

    [Fact]
    public void CallbacksSentInsideABridgeCallArriveAtTheNextFrameInOrder()
    {
        using var host = new Host();
        // The handler runs while Loader's Call is still in progress, so both callbacks are sent
        // from within the bridge call, in the order they must arrive.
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
        // Uses up frame 1 with LoadNow still false; the bridge call then happens in frame 2 and
        // the callbacks are due in frame 3.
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

        // Sends through the fake itself rather than the static AndroidBridge; no step has run yet,
        // so delivery is expected in frame 1.
        var sender = new Thread(() => fake.SendCallback("AdObject", "OnLoadFail", "late"));
        sender.Start();
        Threads.Join(sender);
        host.Step();

        Assert.Equal(("OnLoadFail", (string?)"late", 1, host.MainThread), Assert.Single(receiver.Got));
    }

    /// <summary>
    /// The rows go from no such object, through an inactive object and one without a receiver, to
    /// names the receiver turns down. The first three are errors, the last three warnings.
    /// </summary>
    [Theory]
    [InlineData("Nobody", "OnShown", LogLevel.Error, "Bridge callback OnShown has no active object named Nobody.")]
    [InlineData("Hidden", "OnShown", LogLevel.Error, "Bridge callback OnShown has no active object named Hidden.")]
    [InlineData("Plain", "OnShown", LogLevel.Error, "Bridge callback OnShown has no receiver on Plain.")]
    [InlineData("AdObject", "OnMissing", LogLevel.Warning, "Bridge callback OnMissing is not one AdObject takes; ignored.")]
    [InlineData("AdObject", "OnCount", LogLevel.Warning, "Bridge callback OnCount is not one AdObject takes; ignored.")]
    [InlineData("AdObject", "Destroy", LogLevel.Warning, "Bridge callback Destroy is not one AdObject takes; ignored.")]
    public void ACallbackNoReceiverTakesIsLoggedAndNothingElseHappens(string objectName, string method, LogLevel level, string expectedLog)
    {
        LogGuard.Expect(expectedLog);
        using var host = new Host();
        using var log = new LogCapture();
        var receiver = new SceneObject("AdObject").AddComponent<AdReceiver>();
        var hidden = new SceneObject("Hidden");
        var hiddenReceiver = hidden.AddComponent<AdReceiver>();
        // Hidden does have a receiver, so it is only being inactive that makes the bridge report
        // no active object of that name.
        hidden.SetActive(false);
        var plain = new SceneObject("Plain").AddComponent<PlainBehaviour>();

        AndroidBridge.SendCallback(objectName, method, "12");
        // The second step would show a callback that was kept and tried again, as the log must
        // hold the message exactly once.
        host.Step(2);

        Assert.Equal(new[] { expectedLog }, log.Texts(level));
        Assert.Empty(receiver.Got);
        Assert.Empty(hiddenReceiver.Got);
        Assert.Equal(0, plain.Calls);
        Assert.True(receiver.Owner.Exists());
    }
}
