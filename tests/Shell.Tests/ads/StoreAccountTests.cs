/*
 * Tests XiaoMiLoginMgr, the single store-account object, against a fake Android bridge that is
 * present, missing or throwing. The bridge must be registered before the component is added.
 */
namespace Shell.Tests.Ads;

public sealed class StoreAccountTests
{
    [Fact]
    public void ASecondAccountObjectRemovesItselfAndTheFirstKeepsTheBridge()
    {
        using var host = new Host();
        var bridge = AndroidBridge.Register(XiaoMiLoginMgr.BridgeClass);
        var first = new SceneObject("XiaoMiLoginMgr").AddComponent<XiaoMiLoginMgr>();
        var second = new SceneObject("XiaoMiLoginMgr2").AddComponent<XiaoMiLoginMgr>();

        // Both calls go through the static instance after the second object came and went; a count
        // of 2 shows it still holds a working bridge.
        XiaoMiLoginMgr.ins!.XiaoMiQuit();
        XiaoMiLoginMgr.ins.XiaoMiQuit();

        Assert.Same(first, XiaoMiLoginMgr.ins);
        Assert.False(second.Exists());
        Assert.Equal(2, bridge.CountOf("setExitClickListener"));
        Assert.False(App.QuitRequested);
    }

    [Fact]
    public void WithoutTheBridgeEachCallOnlyLogs()
    {
        LogGuard.Expect(XiaoMiLoginMgr.MissingBridge);
        using var host = new Host();
        using var log = new LogCapture();
        var account = new SceneObject("XiaoMiLoginMgr").AddComponent<XiaoMiLoginMgr>();

        account.InitSDK();
        account.XiaoMiAgreenPrivacy();
        account.XiaoMiQuit();

        // One error per call, so adding the component without a bridge logs none itself.
        Assert.Equal(3, log.Errors.Count(e => e.Text == XiaoMiLoginMgr.MissingBridge));
        Assert.False(App.QuitRequested);
    }

    [Fact]
    public void AFailingBridgeCallIsLoggedWithTheObjectsName()
    {
        LogGuard.Require("XiaoMiLoginMgr init error: no store service");
        LogGuard.Require("setExitClickListener error");
        using var host = new Host();
        AndroidBridge.Register(XiaoMiLoginMgr.BridgeClass).Throws("Init", "no store service").Throws("setExitClickListener", "dialog busy");
        var account = new SceneObject("XiaoMiLoginMgr").AddComponent<XiaoMiLoginMgr>();

        account.InitSDK();
        account.XiaoMiQuit();

        // Both calls threw inside the bridge, yet the object keeps it, and neither exception
        // reaches the caller.
        Assert.True(account.HasBridge);
    }
}
