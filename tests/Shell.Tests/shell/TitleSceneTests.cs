using SkiaSharp;

namespace Shell.Tests.Shell;

public sealed class TitleSceneTests
{
    private const string ImageUrl = "https://cdn.example.com/promo/summer_event.png";

    /// <summary>A title reached by a player who agreed before, with a document naming the promotion image.</summary>
    private static ShellApp AtTitle(string imageUrl = ImageUrl, Action<FakeHttpTransport>? web = null, ShellApp? again = null)
    {
        var app = again ?? ShellApp.Install("{\"newGameImageURL\": \"" + imageUrl + "\", \"NetworkModeUnlockMatchCount\": 3}");
        if (again == null)
        {
            using var host = new Host(new HostOptions { PersistentDataPath = app.DataFolder });
            Prefs.SetString(PrivacyurlPanel.PrivacyKey, PrivacyurlPanel.AgreementValue);
            Prefs.Save();
        }
        app.Launch(() => web?.Invoke(app_Web()));
        app.StepUntilScene(BuiltInLevels.TITLE_SCENE);
        app.StepFrames(10);
        return app;
    }

    private static FakeHttpTransport app_Web() => (FakeHttpTransport)Http.Module.Transport;

    public static byte[] Png(int width, int height)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(new SKColor(200, 30, 40));
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static Button Promotion => SceneGameLogin.ins!.newGame!;

    private static string[] CacheFiles(ShellApp app) => Directory.GetFiles(app.DataFolder, SceneGameLogin.PromotionCachePrefix + "*");

    [Fact]
    public void ADownloadedPromotionImageIsShownCachedAndReusedWithoutFetchingAgain()
    {
        using var app = AtTitle(web: w => w.Answer(ImageUrl, Png(64, 32)));

        Assert.True(Promotion.Owner.ActiveSelf);
        var sprite = Promotion.GetComponent<Image>()!.Sprite!;
        Assert.Equal((64, 32), (sprite.Texture!.Width, sprite.Texture.Height));
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Equal(new[] { Path.Combine(app.DataFolder, "cache_new_game_summer_event.png") }, CacheFiles(app));

        AtTitle(again: app);
        Assert.Equal(0, app.Web.CountOf(ImageUrl));
        Assert.True(Promotion.Owner.ActiveSelf);
    }

    public enum Download
    {
        Fails,
        NotFound,
        NotAPicture,
        Empty,
    }

    [Theory]
    [InlineData(Download.Fails)]
    [InlineData(Download.NotFound)]
    [InlineData(Download.NotAPicture)]
    [InlineData(Download.Empty)]
    public void AFailedOrNonImageDownloadCachesNothingAndHidesTheButton(Download download)
    {
        using var app = AtTitle(web: w =>
        {
            switch (download)
            {
                case Download.Fails:
                    w.Fail(ImageUrl, "Connection reset");
                    break;
                case Download.NotFound:
                    w.Answer(ImageUrl, "<html>404</html>", status: 404);
                    break;
                case Download.NotAPicture:
                    w.Answer(ImageUrl, "<html>a login page</html>");
                    break;
                case Download.Empty:
                    w.Answer(ImageUrl, Array.Empty<byte>());
                    break;
            }
        });

        Assert.False(Promotion.Owner.ActiveSelf);
        Assert.Empty(CacheFiles(app));
    }

    [Fact]
    public void ADamagedCacheFileIsDroppedAndTheImageFetchedAgainNextTime()
    {
        using var app = AtTitle(web: w => w.Answer(ImageUrl, Png(8, 8)));
        File.WriteAllText(CacheFiles(app).Single(), "garbage");

        AtTitle(again: app, web: w => w.Answer(ImageUrl, Png(8, 8)));
        Assert.False(Promotion.Owner.ActiveSelf);
        Assert.Empty(CacheFiles(app));

        AtTitle(again: app, web: w => w.Answer(ImageUrl, Png(8, 8)));
        Assert.True(Promotion.Owner.ActiveSelf);
    }

    [Theory]
    [InlineData("https://cdn.example.com/a/b.png", "cache_new_game_b.png")]
    [InlineData("https://cdn.example.com/promo.jpg?v=2", "cache_new_game_promo.jpg")]
    [InlineData("https://cdn.example.com/..%2F..%2Fprefs.json", "cache_new_game__2F.._2Fprefs.json")]
    [InlineData("https://cdn.example.com/a\\..\\..\\x.png", "cache_new_game_a_.._.._x.png")]
    public void TheCacheFileStaysInTheDataFolderWhateverTheAddress(string url, string file)
    {
        using var host = new Host();

        var path = SceneGameLogin.PromotionCachePath(url);

        Assert.Equal(Path.Combine(DataPaths.PersistentDataPath, file), path);
    }

    [Fact]
    public void AnAddressEndingInASlashGetsANameOfItsOwn()
    {
        using var host = new Host();

        var a = SceneGameLogin.PromotionCachePath("https://cdn.example.com/a/");
        var b = SceneGameLogin.PromotionCachePath("https://cdn.example.com/b/");

        Assert.NotEqual(a, b);
        Assert.Equal(DataPaths.PersistentDataPath, Path.GetDirectoryName(a));
    }

    [Theory]
    [InlineData(NetworkReachability.None, 5, SceneGameLogin.NoNetworkText, 0)]
    [InlineData(NetworkReachability.Wifi, 2, "你好新兵，请在单人游戏中获取3场胜利再进入联网对战。", 0)]
    [InlineData(NetworkReachability.Wifi, 3, null, 3)]
    [InlineData(NetworkReachability.Carrier, 7, null, 3)]
    public void OnlinePlayNeedsTheNetworkAndEnoughFinishedMatches(NetworkReachability reach, int matches, string? flowText, int step)
    {
        using var app = AtTitle(imageUrl: "");
        Device.Reachability = reach;
        Prefs.SetInt(SceneGameLogin.MatchCountKey, matches);
        BattleServer.SelectedNetworkMode = false;

        app.Tap(app.ButtonNamed(ShellScenes.ONLINE));

        var ui = UIManager.Instance!;
        Assert.Equal(step, SceneGameLogin.ins!.stepIndex);
        Assert.Equal(step == 3, BattleServer.SelectedNetworkMode);
        Assert.Equal(flowText != null, ui.m_bJumpText);
        if (flowText != null) Assert.Equal(flowText, ui.m_pFlowText!.Value);
    }

    [Fact]
    public void TheBackKeyReturnsToTheMainStepAndOnTheMainStepAsksTheStoreToLeave()
    {
        using var app = AtTitle(imageUrl: "");
        var account = app.StoreAccount;
        account.ClearCalls();

        app.Tap(app.ButtonNamed(ShellScenes.SETTINGS));
        Assert.Equal(2, SceneGameLogin.ins!.stepIndex);
        app.StepFrames(app.Input.TapKey(KeyCode.Escape));
        Assert.Equal(0, SceneGameLogin.ins.stepIndex);
        Assert.Equal(0, account.CountOf("setExitClickListener"));

        app.StepFrames(app.Input.TapKey(KeyCode.Escape));
        Assert.Equal(1, account.CountOf("setExitClickListener"));
        Assert.False(App.QuitRequested);
    }

    [Fact]
    public void TheOnlineModeButtonNeverShows()
    {
        using var app = AtTitle(imageUrl: "");
        var button = SceneGameLogin.ins!.m_pOnLineGameButton!;

        for (int i = 0; i < 40; i++)
        {
            button.SetActive(true);
            app.StepFrames(1);
            Assert.False(button.ActiveSelf);
        }
    }
}
