namespace Platform.Tests.DeviceLayer;

public sealed class AndroidBridgeTests
{
    private const string AdBridge = "com.example.ads.AdBridge";

    /// <summary>
    /// Any kind other than "bool" and "text" makes the call without a result and yields null.
    /// </summary>
    private static object? CallAs(JavaClass bridge, string kind, string method, params object?[] args) => kind switch
    {
        "bool" => bridge.CallBool(method, args),
        "text" => bridge.CallText(method, args),
        _ => Nothing(() => bridge.Call(method, args)),
    };

    /// <summary>
    /// Turns a call without a result into an expression, which the switch above needs in each arm.
    /// </summary>
    private static object? Nothing(Action call)
    {
        call();
        return null;
    }

    /// <summary>
    /// A null in the second place means that no answer is set, which gives false for a bool and
    /// null for a text. For "none" the answer set is dropped.
    /// </summary>
    [Theory]
    [InlineData("bool", null, false, BridgeResultKind.Bool)]
    [InlineData("bool", true, true, BridgeResultKind.Bool)]
    [InlineData("text", null, null, BridgeResultKind.Text)]
    [InlineData("text", "864209037215", "864209037215", BridgeResultKind.Text)]
    [InlineData("none", "ignored", null, BridgeResultKind.Nothing)]
    public void FakeRecordsEachCallAndAnswersAsTold(string kind, object? told, object? expected, BridgeResultKind recordedKind)
    {
        using var host = new Host();
        var fake = AndroidBridge.Register(AdBridge);
        if (told != null) fake.Returns("work", told);
        var activity = AndroidBridge.CurrentActivity;
        var args = new object?[] { activity, "app-key", 2, true, null };

        var bridge = AndroidBridge.Class(AdBridge);
        var result = CallAs(bridge, kind, "work", args);
        // The call got this same array, so the change would show in the record if the bridge had
        // kept the array and not its contents.
        args[1] = "changed after the call";

        Assert.Equal(expected, result);
        var call = Assert.Single(fake.Calls);
        // The fake's own list and the list over all classes hold the same record object.
        Assert.Same(call, Assert.Single(AndroidBridge.Calls));
        Assert.Equal((AdBridge, "work", recordedKind), (call.ClassName, call.Method, call.Result));
        Assert.Equal(new object?[] { activity, "app-key", 2, true, null }, call.Args);
        Assert.Same(activity, call.Arg(0));
    }

    [Theory]
    [InlineData("bridge message", "bool")]
    [InlineData("bridge message", "none")]
    [InlineData("other exception", "text")]
    [InlineData("wrong result type", "bool")]
    [InlineData("wrong result type", "text")]
    public void FakeThrowsAsToldAndStillRecordsTheCall(string how, string kind)
    {
        using var host = new Host();
        var fake = AndroidBridge.Register(AdBridge);
        switch (how)
        {
            case "bridge message":
                // A plain message is thrown as a BridgeException, while an exception object below
                // is thrown as it is.
                fake.Throws("showAd", "ad not ready");
                break;
            case "other exception":
                fake.Throws("showAd", new InvalidOperationException("boom"));
                break;
            default:
                // The answer is the wrong type on purpose: a text for the bool call, a bool for
                // the text call.
                fake.Returns("showAd", kind == "bool" ? "yes" : true);
                break;
        }
        var bridge = AndroidBridge.Class(AdBridge);

        var error = Record.Exception(() => CallAs(bridge, kind, "showAd"));

        switch (how)
        {
            case "bridge message":
                Assert.Equal("ad not ready", Assert.IsType<BridgeException>(error).Message);
                break;
            case "other exception":
                Assert.Equal("boom", Assert.IsType<InvalidOperationException>(error).Message);
                break;
            default:
                Assert.Contains("showAd", Assert.IsType<BridgeException>(error).Message);
                break;
        }
        // The call counts although it threw, so recording does not depend on the answer.
        Assert.Equal(1, fake.CountOf("showAd"));
    }

    [Fact]
    public void AnUnregisteredClassThrowsWhenOpenedAndRegistrationsDoNotOutliveTheirHost()
    {
        // A block, so that this host is disposed before the next one is created.
        using (new Host())
        {
            AndroidBridge.Register(AdBridge);
            Assert.Equal(AdBridge, AndroidBridge.Class(AdBridge).Name);
            var missing = Assert.Throws<BridgeException>(() => AndroidBridge.Class("com.example.Missing"));
            Assert.Contains("com.example.Missing", missing.Message);
        }

        using var next = new Host();
        var error = Record.Exception(() => AndroidBridge.Class(AdBridge));
        Assert.Contains(AdBridge, Assert.IsType<BridgeException>(error).Message);
        Assert.Empty(AndroidBridge.Calls);
    }

    /// <summary>
    /// Each argument with whether it may cross. Arrays are judged by their elements, so one plain
    /// object inside refuses the whole array, and a list is refused where an array passes.
    /// </summary>
    public static TheoryData<object?, bool> Arguments => new()
    {
        { new object(), false },
        { new List<int> { 1 }, false },
        { Vector3.One, false },
        { new object[] { "a", new object() }, false },
        { new[] { 1, 2 }, true },
        { new object?[] { "a", null, 3L }, true },
        { 1.5f, true },
        { 'c', true },
    };

    [Theory]
    [MemberData(nameof(Arguments))]
    public void OnlyValuesWithAJavaFormCrossTheBridge(object? argument, bool crosses)
    {
        using var host = new Host();
        var fake = AndroidBridge.Register(AdBridge);
        var bridge = AndroidBridge.Class(AdBridge);

        var error = Record.Exception(() => bridge.Call("loadAd", "placement", argument));

        if (crosses)
        {
            Assert.Null(error);
            Assert.Single(fake.Calls);
        }
        else
        {
            // Arguments are counted from 0, so "placement" is 0 and the tested value is 1.
            Assert.Contains("Argument 1 of " + AdBridge + ".loadAd", Assert.IsType<BridgeException>(error).Message);
            // A refused argument stops the call before the fake records it, unlike an error the
            // fake throws itself.
            Assert.Empty(fake.Calls);
        }
    }

    [Fact]
    public void TheCurrentActivityIsOneHandleThatTestsCanRemoveOrBreak()
    {
        using var host = new Host();
        var module = host.Module<AndroidBridgeModule>();
        var activity = AndroidBridge.CurrentActivity;
        Assert.NotNull(activity);
        Assert.Same(activity, AndroidBridge.CurrentActivity);

        module.Activity = null;
        Assert.Null(AndroidBridge.CurrentActivity);

        // The error wins over the null handle set above: the property now throws where it gave
        // null.
        module.ActivityError = new BridgeException("player class missing");
        Assert.Equal("player class missing", Assert.Throws<BridgeException>(() => AndroidBridge.CurrentActivity).Message);
    }

    private sealed class CountingBridge : BridgeFake
    {
        public CountingBridge()
            : base("com.example.device.Info")
        {
        }

        /// <summary>
        /// Answers "count" itself and leaves other methods to the table filled by Returns.
        /// </summary>
        protected override object? Answer(BridgeCall call) => call.Method == "count" ? $"calls:{Calls.Count}" : base.Answer(call);
    }

    [Fact]
    public void AScriptedSubclassAnswersWhileTheTableStillApplies()
    {
        using var host = new Host();
        var fake = AndroidBridge.Register(new CountingBridge()).Returns("ready", true);
        var bridge = AndroidBridge.Class("com.example.device.Info");

        // The first call already gives 1, because a call is recorded before Answer runs.
        Assert.Equal("calls:1", bridge.CallText("count"));
        Assert.True(bridge.CallBool("ready"));
        // The "ready" call counts too, which makes this the third.
        Assert.Equal("calls:3", bridge.CallText("count"));
        Assert.Equal(new[] { "count", "ready", "count" }, fake.Calls.Select(c => c.Method));
    }
}
