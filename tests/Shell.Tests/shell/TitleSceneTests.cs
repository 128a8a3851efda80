/*
 * Tests the title scene: the promotion image with its download and cache, the conditions for
 * online play, the back key and a button that must stay hidden. AtTitle does the common set-up,
 * storing the consent, launching and stepping on past the title's arrival so that a download can
 * finish. Passing the same app as `again` repeats the start over the same data folder, which is
 * how the cache tests look at a second start. Web answers belong to one launch and are given anew
 * through the `web` callback.
 */
using SkiaSharp;

namespace Shell.Tests.Shell;

public sealed class TitleSceneTests
{
    private const string ImageUrl = "https://cdn.example.com/promo/summer_event.png";

    /// <summary>A title reached by a player who agreed before, with a document naming the promotion image.</summary>
    private static ShellApp AtTitle(string imageUrl = ImageUrl, Action<FakeHttpTransport>? web = null, ShellApp? again = null)
    {
        // With `again` the installed document stays as it is and imageUrl is not used, so a test
        // that wants another address must rewrite the document itself.
        var app = again ?? ShellApp.Install("{\"newGameImageURL\": \"" + imageUrl + "\", \"NetworkModeUnlockMatchCount\": 3}");
        if (again == null)
        {
            using var host = new Host(new HostOptions { PersistentDataPath = app.DataFolder });
            Prefs.SetString(PrivacyurlPanel.PrivacyKey, PrivacyurlPanel.AgreementValue);
            Prefs.Save();
        }
        // The answers are registered inside Launch because the fake transport belongs to the Http
        // module of that launch, and they must be there before the title asks for the image.
        app.Launch(() => web?.Invoke(app_Web()));
        app.StepUntilScene(BuiltInLevels.TITLE_SCENE);
        app.StepFrames(10);
        return app;
    }

    private static FakeHttpTransport app_Web() => (FakeHttpTransport)Http.Module.Transport;

    /// <summary>
    /// A picture of one flat colour compresses very well, so even a huge one makes a small file.
    /// </summary>
    public static byte[] Png(int width, int height)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(new SKColor(200, 30, 40));
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static Button Promotion => SceneGameLogin.ins!.newGame!;

    /// <summary>
    /// Finds the files by prefix and not by address, so a leftover under an unexpected name is seen
    /// too.
    /// </summary>
    private static string[] CacheFiles(ShellApp app) => Directory.GetFiles(app.DataFolder, SceneGameLogin.PromotionCachePrefix + "*");

    [Fact]
    public void ADownloadedPromotionImageIsShownCachedAndReusedWithoutFetchingAgain()
    {
        using var app = AtTitle(web: w => w.Answer(ImageUrl, Png(64, 32)));

        Assert.True(Promotion.Owner.ActiveSelf);
        var sprite = Promotion.GetComponent<Image>()!.Sprite!;
        Assert.Equal((64, 32), (sprite.Texture!.Width, sprite.Texture.Height));
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Equal(new[] { SceneGameLogin.PromotionCachePath(ImageUrl) }, CacheFiles(app));

        // No web answer is given for this start, so the picture can only come from the cache file;
        // the count of 0 confirms that nothing was asked for.
        AtTitle(again: app);
        Assert.Equal(0, app.Web.CountOf(ImageUrl));
        Assert.True(Promotion.Owner.ActiveSelf);
    }

    /// <summary>
    /// The ways a download can go wrong: a transport error, an error status, a good status with a
    /// body that is no image, and a body without bytes.
    /// </summary>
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

        // The damaged file is found and deleted in this start, but the image is not fetched in its
        // place, so the button stays hidden although the web would answer. Only the next start,
        // which finds no file, downloads it.
        AtTitle(again: app, web: w => w.Answer(ImageUrl, Png(8, 8)));
        Assert.False(Promotion.Owner.ActiveSelf);
        Assert.Empty(CacheFiles(app));

        AtTitle(again: app, web: w => w.Answer(ImageUrl, Png(8, 8)));
        Assert.True(Promotion.Owner.ActiveSelf);
    }

    /// <summary>Every address gets a file of its own in the data folder, the same one at every start.</summary>
    [Fact]
    public void EachAddressHasItsOwnCacheFileInTheDataFolder()
    {
        using var host = new Host();
        // The pairs would share a file under simpler naming: the same last part in different
        // folders, a difference only in the query, no file name at all, or names whose letters are
        // not Latin. Two more carry parent-folder steps, which must not lead out of the data
        // folder.
        string[] urls =
        [
            "https://cdn.example.com/a/b.png",
            "https://cdn.example.com/c/b.png",
            "https://cdn.example.com/promo.jpg?v=2",
            "https://cdn.example.com/promo.jpg?v=3",
            "https://cdn.example.com/..%2F..%2Fprefs.json",
            "https://cdn.example.com/a\\..\\..\\x.png",
            "https://cdn.example.com/a/",
            "https://cdn.example.com/b/",
            "https://cdn.example.com/夏日活动.png",
            "https://cdn.example.com/新春活动.png",
        ];

        var paths = urls.Select(SceneGameLogin.PromotionCachePath).ToArray();

        Assert.Equal(urls.Length, paths.Distinct().Count());
        Assert.All(paths, p => Assert.Equal(DataPaths.PersistentDataPath, Path.GetDirectoryName(p)));
        // The name is the prefix and 32 lowercase hex digits whatever the address holds, so no
        // character of the address reaches the file system.
        Assert.All(paths, p => Assert.Matches("^" + SceneGameLogin.PromotionCachePrefix + "[0-9a-f]{32}$", Path.GetFileName(p)));
        // Stable across runs: a hash of the address's bytes, not of the process.
        Assert.Equal("cache_new_game_a2efb20f9faad6198297b4230086f73b", Path.GetFileName(paths[0]));
    }

    /// <summary>A new image under another name of non-Latin letters is fetched, not taken from the old one's cache.</summary>
    [Fact]
    public void ANewImageWithANonLatinNameIsFetchedAgain()
    {
        const string summer = "https://cdn.example.com/promo/夏日活动.png";
        const string spring = "https://cdn.example.com/promo/新春活动.png";
        using var app = AtTitle(summer, w => w.Answer(summer, Png(16, 8)));
        Assert.Equal((16, 8), (Promotion.GetComponent<Image>()!.Sprite!.Texture!.Width, Promotion.GetComponent<Image>()!.Sprite!.Texture!.Height));

        // Rewrites the document between the two starts, since AtTitle does not install a new one
        // when it is given an app.
        File.WriteAllText(app.GameDataPath, "{\"newGameImageURL\": \"" + spring + "\"}");
        AtTitle(again: app, web: w => w.Answer(spring, Png(24, 12)));

        Assert.Equal(1, app.Web.CountOf(spring));
        Assert.Equal(24, Promotion.GetComponent<Image>()!.Sprite!.Texture!.Width);
        // The file of the earlier address is left in place, so each of the two addresses has one.
        Assert.Equal(2, CacheFiles(app).Length);
    }

    /// <summary>A download cut off half way is neither shown nor cached, so the next start fetches it again.</summary>
    [Fact]
    public void AHalfDownloadedImageIsNotShownNorCached()
    {
        var whole = NoisyPng(96, 96);
        // The first half still has the PNG signature and header, so a look at the opening bytes
        // alone would take it for a whole picture.
        using var app = AtTitle(web: w => w.Answer(ImageUrl, whole[..(whole.Length / 2)]));
        Assert.False(Promotion.Owner.ActiveSelf);
        Assert.Empty(CacheFiles(app));

        AtTitle(again: app, web: w => w.Answer(ImageUrl, whole));
        Assert.True(Promotion.Owner.ActiveSelf);
        Assert.Single(CacheFiles(app));
    }

    /// <summary>A small file of a huge picture is kept at the button's size, not at its own.</summary>
    [Fact]
    public void AHugePictureIsKeptNoLargerThanTheButtonShowsIt()
    {
        var huge = Png(4096, 4096);
        // The file is under 200 000 bytes, so a limit on the download size would not stop it, yet
        // 4096 x 4096 pixels at four bytes each take 64 MiB once decoded.
        Assert.True(huge.Length < 200_000);
        using var app = AtTitle(web: w => w.Answer(ImageUrl, huge));

        var texture = Promotion.GetComponent<Image>()!.Sprite!.Texture!;
        var shown = RectLayout.For(Promotion.Owner).ScreenRect;
        // The button's size may be fractional, so a side may be rounded up to the next whole pixel
        // but no further.
        Assert.True(texture.Width <= Math.Ceiling(shown.Width) && texture.Height <= Math.Ceiling(shown.Height), $"{texture.Width} x {texture.Height} for a button of {shown.Width} x {shown.Height}");
        Assert.True(texture.Width * texture.Height <= SceneGameLogin.PromotionMaxSide * SceneGameLogin.PromotionMaxSide);
        // The source is square, so equal sides show that scaling down kept its proportions.
        Assert.Equal(texture.Width, texture.Height);
    }

    /// <summary>
    /// Random pixels hardly compress, so the file is mostly picture data and a cut at half its
    /// length loses part of the picture. The fixed seed gives the same pixels at each run.
    /// </summary>
    private static byte[] NoisyPng(int width, int height)
    {
        using var bitmap = new SKBitmap(width, height);
        var random = new Random(7);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++) bitmap.SetPixel(x, y, new SKColor((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256)));
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>
    /// The document asks for 3 matches. Without a network 5 matches do not help, 2 are one too few,
    /// and exactly 3 are enough. A refusal shows its text and stays on step 0, while success opens
    /// step 3 and shows none.
    /// </summary>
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
        // This flag is static and could still be set from elsewhere, so it is cleared to make the
        // tap its only source.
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
        // Drops the calls made during start-up, so the counts below come from the back key alone.
        account.ClearCalls();

        app.Tap(app.ButtonNamed(ShellScenes.SETTINGS));
        Assert.Equal(2, SceneGameLogin.ins!.stepIndex);
        app.StepFrames(app.Input.TapKey(KeyCode.Escape));
        Assert.Equal(0, SceneGameLogin.ins.stepIndex);
        Assert.Equal(0, account.CountOf("setExitClickListener"));

        // The second press meets the main step, where the store is asked for its exit dialog; the
        // app must not request to quit by itself.
        app.StepFrames(app.Input.TapKey(KeyCode.Escape));
        Assert.Equal(1, account.CountOf("setExitClickListener"));
        Assert.False(App.QuitRequested);
    }

    [Fact]
    public void TheOnlineModeButtonNeverShows()
    {
        using var app = AtTitle(imageUrl: "");
        var button = SceneGameLogin.ins!.m_pOnLineGameButton!;

        // The button is switched on again before each frame and must be off after it, so hiding it
        // once at the start of the scene would not pass.
        for (int i = 0; i < 40; i++)
        {
            button.SetActive(true);
            app.StepFrames(1);
            Assert.False(button.ActiveSelf);
        }
    }
}
