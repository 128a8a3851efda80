/*
 * Runs the shell up to its title scene on a chosen game-data document and checks what the version
 * gate makes of it: whether the update overlay shows, whose message and address it uses, and
 * whether it may be closed. The gate tests launch the app as version 7.0.2, so a VCode7 key trips
 * the gate, while VCode8 or no such key lets the document through. A document that trips it feeds
 * the overlay but does not become the live record in ConfigDyncmicClient.ins. The remaining tests
 * cover the title's notice and release notes, answered by app.Web or by a loopback server.
 */
namespace Shell.Tests.Shell;

/// <summary>The version overlay and the notices as the title places them, from the game-data document on.</summary>
public sealed class VersionOverlayTests
{
    private const string UpdatePage = "https://example.com/update";

    /// <summary>A title reached by a player who agreed before, on an app of version 7.</summary>
    private static ShellApp AtTitle(string document)
    {
        var app = ShellApp.Install(document);
        // A short-lived host on the app's own data folder lets the agreement be written to its
        // preferences before the launch. It has to be saved and the host disposed first; with the
        // agreement stored, the app reaches the title without a tap on the consent screen.
        using (new Host(new HostOptions { PersistentDataPath = app.DataFolder }))
        {
            Prefs.SetString(PrivacyurlPanel.PrivacyKey, PrivacyurlPanel.AgreementValue);
            Prefs.Save();
        }
        // The version is set in the launch callback so that it is in place before the game-data
        // document is judged against it.
        app.Launch(() => Device.AppVersion = "7.0.2");
        app.StepUntilScene(BuiltInLevels.TITLE_SCENE);
        return app;
    }

    /// <summary>
    /// Every read also asserts that exactly one overlay exists, hidden or not. Once it may have
    /// been closed, query World.FindAll instead, because this property would fail the test.
    /// </summary>
    private static VersionBlocker Overlay => Assert.Single(World.FindAll<VersionBlocker>(includeInactive: true));

    /// <summary>
    /// Looks a part up by name at any depth under the overlay, inactive parts included; a name that
    /// is not there fails with a null reference.
    /// </summary>
    private static SceneObject Part(string name) => Overlay.Owner.Transform.FindDeep(name)!.Owner;

    [Fact]
    public void ADocumentForANewerVersionShowsTheOverlayOverTheTitle()
    {
        using var app = AtTitle("{\"VCode7\": true, \"weapon1_ad_list1\": [\"AWP:2\"]}");
        app.StepFrames(12);

        Assert.True(RunForever.VersionOut);
        Assert.True(Part(NoticeWidgets.VERSION_PANEL).ActiveInHierarchy);
        Assert.Equal("发现新版本，请更新后继续游戏", Part("Heading").GetComponent<Text>()!.Value);
        // The gated document allows no close button.
        Assert.False(Part(NoticeWidgets.VERSION_CLOSE).ActiveSelf);
        // The overlay has its own canvas, and only a higher sort order than the title's puts it in
        // front.
        Assert.True(Overlay.GetComponent<Canvas>()!.SortOrder > SceneGameLogin.ins!.Owner.GetComponent<Canvas>()!.SortOrder);
    }

    [Fact]
    public void ADocumentForThisVersionLeavesTheOverlayHidden()
    {
        using var app = AtTitle("{\"VCode8\": true, \"weapon1_ad_list1\": [\"AWP:2\"]}");
        // Showing that nothing appears needs a longer wait than the 12 frames in which the overlay
        // comes up in the other tests.
        app.StepFrames(30);

        Assert.False(RunForever.VersionOut);
        Assert.False(Part(NoticeWidgets.VERSION_PANEL).ActiveSelf);
    }

    [Fact]
    public void AGateTrippedByALaterLoadShowsThatDocumentsMessageAndItsButtonsWork()
    {
        // With no VCode key this document passes the gate and becomes the live record, which gives
        // the later one something different to be compared with.
        using var app = AtTitle("{\"version_msg\": \"all is well\", \"url\": \"https://example.com/old\", \"show_close\": false, \"weapon1_ad_list1\": [\"AWP:2\"]}");
        app.StepFrames(12);
        Assert.False(Part(NoticeWidgets.VERSION_PANEL).ActiveSelf);

        File.WriteAllText(app.GameDataPath, "{\"VCode7\": true, \"version_msg\": \"8.0 is out\", \"url\": \"" + UpdatePage + "\", \"show_close\": true, \"weapon1_ad_list1\": [\"AWP:2\"]}");
        // The file has been replaced on disk, but it is this call that makes the running app load
        // it.
        RunForever.CheckWeaponConfig();
        app.StepFrames(12);

        Assert.True(Part(NoticeWidgets.VERSION_PANEL).ActiveInHierarchy);
        Assert.Equal("8.0 is out", Overlay.txt!.Value);
        // The earlier document stays the live one.
        Assert.Equal(("all is well", "https://example.com/old"), (ConfigDyncmicClient.ins.version_msg, ConfigDyncmicClient.ins.url));
        app.Tap(Part(NoticeWidgets.VERSION_GO).GetComponent<Button>()!);
        Assert.Equal(new[] { UpdatePage }, App.OpenedUrls);
        app.Tap(Part(NoticeWidgets.VERSION_CLOSE).GetComponent<Button>()!);
        // After a frame the closed overlay must be gone altogether, which is why inactive objects
        // are searched as well.
        app.StepFrames(1);
        Assert.Empty(World.FindAll<VersionBlocker>(includeInactive: true));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnOutOfDateAppAtStartUpShowsTheGatesMessageAndLeadsToTheUpdatePage(bool showClose)
    {
        // The 77 is a marker: it would turn up in the live record if the gated document were
        // installed by mistake.
        var document = "{\"VCode7\": true, \"version_msg\": \"请更新到 8.0\", \"url\": \"" + UpdatePage + "\", \"show_close\": "
            + (showClose ? "true" : "false") + ", \"victoryPoints\": 77, \"weapon1_ad_list1\": [\"AWP:2\"]}";
        using var app = ShellApp.Install(document);
        app.Launch(() => Device.AppVersion = "7.0.2");
        app.StepFrames(1);
        // This is a first install with no stored agreement, so the terms must be accepted before
        // the title can load.
        app.Tap(app.ButtonNamed(ShellScenes.AGREE));
        app.StepUntilScene(BuiltInLevels.TITLE_SCENE);
        app.StepFrames(12);

        Assert.True(RunForever.VersionOut);
        Assert.True(Part(NoticeWidgets.VERSION_PANEL).ActiveInHierarchy);
        Assert.Equal("请更新到 8.0", Part("Message").GetComponent<Text>()!.Value);
        Assert.Equal(showClose, Part(NoticeWidgets.VERSION_CLOSE).ActiveInHierarchy);
        // The gated document is not installed.
        Assert.NotEqual(77, ConfigDyncmicClient.ins.victoryPoints);
        Assert.Equal("", ConfigDyncmicClient.ins.url);

        // The overlay covers the title: a tap on a title button does not reach it.
        app.Tap(app.ButtonNamed(ShellScenes.OFFLINE));
        // Step 0 is where the title starts; a tap that reached the offline button would have moved
        // it to 1.
        Assert.Equal(0, SceneGameLogin.ins!.stepIndex);

        app.Tap(Part(NoticeWidgets.VERSION_GO).GetComponent<Button>()!);
        // The live record does not hold this address, so the button must take it from the document
        // that tripped the gate.
        Assert.Equal(new[] { UpdatePage }, App.OpenedUrls);

        // A press where the close button sits closes the overlay only where the document allows it.
        var corner = RectLayout.For(Part(NoticeWidgets.VERSION_CLOSE)).ScreenRect.Center;
        // Pressing a point instead of the button lets both cases run the same step: with
        // show_close false the button is inactive, but its rectangle still gives a place to press.
        app.Host.Step(app.Input.Tap(corner));
        // Calling the handler directly shows that it refuses by itself and does not rely on the
        // button being hidden.
        if (!showClose) Overlay.OnClickClose();
        app.StepFrames(12);
        Assert.Equal(!showClose, World.FindAll<VersionBlocker>(includeInactive: true).Any());
        if (!showClose)
        {
            app.Tap(app.ButtonNamed(ShellScenes.OFFLINE));
            Assert.Equal(0, SceneGameLogin.ins.stepIndex);
            return;
        }

        // The same tap that was blocked before now gets through, since the closed overlay no
        // longer covers the title.
        app.Tap(app.ButtonNamed(ShellScenes.OFFLINE));
        Assert.Equal(1, SceneGameLogin.ins.stepIndex);
    }

    [Fact]
    public void ALaterLoadThatPassesTheGateHandsTheOverlayBackToTheLiveRecord()
    {
        using var app = AtTitle("{\"VCode7\": true, \"show_close\": true}");
        app.StepFrames(12);
        Assert.True(Part(NoticeWidgets.VERSION_CLOSE).ActiveSelf);

        // The new document passes the gate and forbids closing, the opposite of the one that
        // tripped it, so the outcome tells which of the two the overlay obeys.
        File.WriteAllText(app.GameDataPath, "{\"show_close\": false, \"weapon1_ad_list1\": [\"AWP:2\"]}");
        RunForever.CheckWeaponConfig();
        app.StepFrames(12);
        Assert.False(RunForever.VersionOut);

        // Were the overlay still following the first document, whose show_close is true, this call
        // would remove it.
        Overlay.OnClickClose();
        app.StepFrames(1);
        Assert.Single(World.FindAll<VersionBlocker>(includeInactive: true));
    }

    [Fact]
    public void ReturningToTheTitleKeepsTheOneOverlay()
    {
        using var app = AtTitle("{\"VCode7\": true}");
        // Keeping the instance from before the reload shows that the overlay outlives the scene.
        // Reading Overlay again afterwards also rules out a second one made by the new title.
        var first = Overlay;
        Scenes.Load(BuiltInLevels.TITLE_SCENE);
        app.StepFrames(12);

        Assert.Same(first, Overlay);
        Assert.True(Part(NoticeWidgets.VERSION_PANEL).ActiveInHierarchy);
    }

    [Fact]
    public void TheTitleShowsTheNoticeAndTheReleaseNotesWithTheRules()
    {
        var app = ShellApp.Install("{\"victoryPoints\": 500, \"weapon1_ad_list1\": [\"AWP:2\"]}");
        using var _ = app;
        using (new Host(new HostOptions { PersistentDataPath = app.DataFolder }))
        {
            Prefs.SetString(PrivacyurlPanel.PrivacyKey, PrivacyurlPanel.AgreementValue);
            Prefs.Save();
        }
        // The settings must be on disk before the launch. The {0} in the address is filled with 0
        // here, so the notes are requested from notes_0.json.
        File.WriteAllText(Path.Combine(app.ReadOnlyFolder, RpcSettings.FileName),
            "{\"noticeHost\": \"http://127.0.0.1:9\", \"releaseNotesUrl\": \"http://127.0.0.1:9/notes_{0}.json\"}");
        app.Launch(() =>
        {
            // Both answers are registered before the first scene starts, so requests made on the
            // way to the title already find them.
            app.Web.Answer(NotifyServer.NoticeUrl, "{\"notice\": \"short\"}");
            app.Web.Answer("http://127.0.0.1:9/notes_0.json", "{\"notice\": \"new maps\", \"rule\": 1}");
        });
        app.StepUntilScene(BuiltInLevels.TITLE_SCENE);
        app.Host.RunFor(1.5f);

        Assert.Equal("short", app.Object(NoticeWidgets.NOTICE).GetComponent<Text>()!.Value);
        app.Tap(app.ButtonNamed(NoticeWidgets.RELEASE_NOTES));
        app.StepFrames(3);
        var panel = app.Object(NoticeWidgets.RELEASE_NOTES_PANEL);
        Assert.True(panel.ActiveInHierarchy);
        Assert.Equal("new maps", app.Object("Notes").GetComponent<Text>()!.Value);
        // The 500 in the rule text comes from victoryPoints in the installed document.
        Assert.StartsWith("1.一方积分超过对方500分则获胜", app.Object("Rules").GetComponent<Text>()!.Value);
        app.Tap(panel.Transform.FindDeep("Close")!.Owner.GetComponent<Button>()!);
        Assert.False(panel.ActiveSelf);
    }

    /// <summary>A title reached by a player who agreed before, with those RPC settings.</summary>
    private static ShellApp AtTitleWithSettings(string? settings, Action? beforeFirstScene = null)
    {
        var app = ShellApp.Install("{\"weapon1_ad_list1\": [\"AWP:2\"]}");
        using (new Host(new HostOptions { PersistentDataPath = app.DataFolder }))
        {
            Prefs.SetString(PrivacyurlPanel.PrivacyKey, PrivacyurlPanel.AgreementValue);
            Prefs.Save();
        }
        // With null settings no file is written, which is how a case runs without any RPC
        // configuration.
        if (settings != null) File.WriteAllText(Path.Combine(app.ReadOnlyFolder, RpcSettings.FileName), settings);
        app.Launch(beforeFirstScene);
        app.StepUntilScene(BuiltInLevels.TITLE_SCENE);
        app.StepFrames(2);
        return app;
    }

    [Fact]
    public void TheReleaseNotesButtonFetchesTheNotesFromTheConfiguredAddressOverTheWire()
    {
        using var server = new LoopbackWebServer().Answer("/notes_0.json", "{\"notice\": \"新地图上线\", \"rule\": 2}");
        // Swapping the transport before the first scene sends this test's requests over real HTTP
        // to the loopback server instead of to app.Web.
        using var app = AtTitleWithSettings("{\"releaseNotesUrl\": \"" + server.Base + "/notes_{0}.json\"}",
            () => Http.UseTransport(HttpClientTransport.Shared));
        var panel = app.Object(NoticeWidgets.RELEASE_NOTES_PANEL);
        Assert.False(panel.ActiveSelf);

        app.Tap(app.ButtonNamed(NoticeWidgets.RELEASE_NOTES));
        var wall = System.Diagnostics.Stopwatch.StartNew();
        // The reply arrives in real time, not in simulated frames, so the loop steps a frame,
        // sleeps briefly and looks again. After 20 seconds it gives up, and the assertion below
        // reports the missing notes.
        while (!panel.ActiveSelf && wall.Elapsed < TimeSpan.FromSeconds(20))
        {
            app.StepFrames(1);
            Thread.Sleep(2);
        }

        Assert.True(panel.ActiveInHierarchy, "the notes never arrived");
        Assert.Equal(new[] { "/notes_0.json" }, server.Requested);
        Assert.Equal("新地图上线", app.Object("Notes").GetComponent<Text>()!.Value);
        Assert.StartsWith("1.一方积分超过对方", app.Object("Rules").GetComponent<Text>()!.Value);

        // Once found, a press shows the notes without fetching again.
        app.Tap(panel.Transform.FindDeep("Close")!.Owner.GetComponent<Button>()!);
        app.Tap(app.ButtonNamed(NoticeWidgets.RELEASE_NOTES));
        Assert.True(panel.ActiveSelf);
        Assert.Single(server.Requested);
    }

    /// <summary>
    /// One case has no settings file at all; the other has a file that names no release notes
    /// address.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{\"noticeHost\": \"\"}")]
    public void WithoutAnAddressTheReleaseNotesButtonFetchesNothing(string? settings)
    {
        using var app = AtTitleWithSettings(settings);

        app.Tap(app.ButtonNamed(NoticeWidgets.RELEASE_NOTES));
        app.Host.RunFor(2f);

        // Only requests whose address starts with http count, so other kinds of request on the
        // list do not fail the test.
        Assert.DoesNotContain(app.Web.Requests, r => r.StartsWith("http", StringComparison.OrdinalIgnoreCase));
        Assert.False(app.Object(NoticeWidgets.RELEASE_NOTES_PANEL).ActiveSelf);
    }
}
