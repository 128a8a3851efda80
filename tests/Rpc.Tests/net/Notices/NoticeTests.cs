/*
 * Checks the scrolling notice, the release notes panel and the version overlay against a fake web
 * transport. The constructor installs the transport and the settings before a test creates
 * components; the test then sets answers or shared configuration, builds a component, and steps
 * frames or calls its click handlers. Time is the host's, so scroll steps and frame counts are
 * exact. xUnit creates a new instance for each test, which gives each its own host and transport.
 */
using Platform.UI;
using Game.Shell;

namespace Rpc.Tests.Net.Notices;

public sealed class NoticeTests : IDisposable
{
    private const string Host = "http://127.0.0.1:9";
    /// <summary>
    /// The type is written with its namespace because the constant Host above hides the short name
    /// inside this class.
    /// </summary>
    private readonly Platform.Host host = new();
    private readonly FakeHttpTransport web = new();

    public NoticeTests()
    {
        Http.UseTransport(web);
        RpcSettings.Current = new RpcSettings { NoticeHost = Host };
    }

    public void Dispose() => host.Dispose();

    private (NotifyServer Notice, Text Text) Notice()
    {
        var o = new SceneObject("Notice");
        var text = o.AddComponent<Text>();
        var notice = o.AddComponent<NotifyServer>();
        // Assigned before a frame is stepped, so the component has its text when it starts to run.
        notice.txt_notice = text;
        return (notice, text);
    }

    /// <summary>The text after the fetch and after each of the next scroll steps.</summary>
    private List<string> Shown(Text text, int steps)
    {
        // 1.2 seconds are enough for the fetch to show the whole text but too few for the first
        // scroll; each further 0.3 seconds brings one step.
        host.RunFor(1.2f);
        var shown = new List<string> { text.Value };
        for (int s = 0; s < steps; s++)
        {
            host.RunFor(0.3f);
            shown.Add(text.Value);
        }
        return shown;
    }

    [Fact]
    public void ALongNoticeScrollsThreeCharactersAStepAndStartsAgain()
    {
        web.Answer(Host + "/qz/notify_0.json", "{\"notice\":\"abcdefghijklmno\"}");
        var (_, text) = Notice();
        // Fifteen characters lose three a step: 15, 12, 9. Nine is no longer over ten, so the next
        // step begins again with the full text.
        Assert.Equal(new[] { "abcdefghijklmno", "defghijklmno", "ghijklmno", "abcdefghijklmno", "defghijklmno" }, Shown(text, 4));
    }

    /// <summary>
    /// The two rows sit on either side of the limit: ten characters stay still, eleven move.
    /// </summary>
    [Theory]
    [InlineData("abcdefghij", false)]
    [InlineData("abcdefghijk", true)]
    public void OnlyNoticesOverTenCharactersScroll(string notice, bool scrolls)
    {
        web.Answer(Host + "/qz/notify_0.json", "{\"notice\":\"" + notice + "\"}");
        var (_, text) = Notice();
        var shown = Shown(text, 2);
        Assert.Equal(notice, shown[0]);
        Assert.Equal(scrolls, shown.Distinct().Count() > 1);
    }

    /// <summary>
    /// The bodies are an empty one, an array instead of an object, and an object without a notice;
    /// each must leave the text empty and not stop the component.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("{\"other\":1}")]
    public void AnEmptyOrUnreadableNoticeShowsNothing(string body)
    {
        web.Answer(Host + "/qz/notify_0.json", body);
        var (_, text) = Notice();
        Assert.Equal("", Shown(text, 1)[0]);
    }

    [Fact]
    public void TheReleaseNotesAreFetchedUntilOnceFoundAndTheRulesCarryTheVictoryPoints()
    {
        ConfigDyncmicClient.ins.victoryPoints = 500;
        string url = Host + "/notes_0.json";
        // This answer has no notice, so the note stays empty and the next OnQuest has to ask
        // again.
        web.Answer(url, "{\"rule\":3}");
        var o = new SceneObject("Quest");
        var notes = o.AddComponent<Text>();
        var rules = new SceneObject("Rules").AddComponent<Text>();
        var panel = new SceneObject("Panel");
        // Hidden first, so finding it active at the end shows that the quest opened it.
        panel.SetActive(false);
        var quest = o.AddComponent<QuestStringOnServer>();
        (quest.txt_release_note, quest.txt_rule, quest.img_notice, quest.m_sURL) = (notes, rules, panel, Host + "/notes_{0}.json");

        quest.OnQuest();
        host.Step(3);
        Assert.True(string.IsNullOrEmpty(quest.m_sReleaseNote));
        web.Answer(url, "{\"notice\":\"new maps\",\"rule\":3}");
        quest.OnQuest();
        host.Step(3);
        quest.OnQuest();
        host.Step(3);

        // Three calls make two requests: the first finds no note, the second does, and the third
        // uses what is already there.
        Assert.Equal(2, web.CountOf(url));
        Assert.Equal("new maps", notes.Value);
        Assert.True(panel.ActiveSelf);
        // The 500 comes from victoryPoints, set at the top of the test.
        Assert.StartsWith("1.一方积分超过对方500分则获胜\n2：", rules.Value);
    }

    private static (VersionBlocker Blocker, SceneObject Canvas, SceneObject Close) Blocker()
    {
        var o = new SceneObject("Blocker");
        var canvas = new SceneObject("Canvas");
        var close = new SceneObject("Close");
        var blocker = o.AddComponent<VersionBlocker>();
        (blocker.canvas, blocker.btn_close, blocker.txt) = (canvas, close, o.AddComponent<Text>());
        return (blocker, canvas, close);
    }

    [Fact]
    public void TheOverlayShowsAtTheEleventhFrameAndItsCloseButtonOnlyWhenAllowed()
    {
        RunForever.VersionOut = true;
        ConfigDyncmicClient.ins.version_msg = "update";
        var (blocker, canvas, close) = Blocker();
        // Ten frames must leave the overlay hidden; the single step after them is the eleventh.
        host.Step(10);
        Assert.False(canvas.ActiveSelf);
        host.Step();
        Assert.True(canvas.ActiveSelf);
        Assert.Equal("update", blocker.txt!.Value);
        Assert.False(close.ActiveSelf);
        // The handler is called directly although its button is hidden, and the blocker must still
        // exist a frame later.
        blocker.OnClickClose();
        host.Step();
        Assert.True(blocker.Owner.Exists());
    }

    /// <summary>
    /// Only http and https get through; script, file and intent schemes and an empty address are
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/update", true)]
    [InlineData("http://example.com/update", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("intent://x#Intent;end", false)]
    [InlineData("", false)]
    public void OnlyWebAddressesAreOpened(string url, bool opened)
    {
        RunForever.VersionOut = true;
        ConfigDyncmicClient.ins.url = url;
        var (blocker, _, _) = Blocker();
        blocker.OnClickGo();
        // The whole list is compared, so a refused address must leave no entry and an accepted one
        // exactly one, unchanged.
        Assert.Equal(opened ? new[] { url } : Array.Empty<string>(), App.OpenedUrls);
    }
}
