using Game.Ads;
using Game.Content;
using Game.Shell;
using Platform;

namespace Bench.Shell;

/// <summary>
/// Allocation per frame of the title scene left alone: the app is booted from the launch scene
/// (consent given on an earlier run), the title is reached, the game data loaded, and after a
/// warm-up the frames that follow are counted against the bytes the main thread allocated.
/// </summary>
public static class TitleIdleBenchmark
{
    public const string COMMAND = "title-idle";

    public const int DEFAULT_FRAMES = 3000;

    public static int Run(int frames)
    {
        int warmUp = 600;
        var data = Directory.CreateTempSubdirectory("title-idle").FullName;
        try
        {
            using (new Host(new HostOptions { PersistentDataPath = data }))
            {
                Prefs.SetString(PrivacyurlPanel.PrivacyKey, PrivacyurlPanel.AgreementValue);
                Prefs.Save();
            }
            using var host = new Host(new HostOptions { PersistentDataPath = data, ReadOnlyDataPath = GameDataDocument.ShippedFolder });
            Http.UseTransport(new FakeHttpTransport());
            AndroidBridge.Register(XiaoMiLoginMgr.BridgeClass);
            BattleContent.Register();
            ShellScenes.Register();
            BuiltInLevels.Register();
            Scenes.Load(0);
            if (!host.RunUntil(() => SceneGameLogin.ins != null, 10f))
            {
                Console.Error.WriteLine("the title scene was never reached");
                return 1;
            }
            host.Step(warmUp);

            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(frames);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            Console.WriteLine($"title idle: {frames} frames after {warmUp} warm-up frames, {bytes} B allocated, {bytes / (double)frames:0.###} B per frame");
            return 0;
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
