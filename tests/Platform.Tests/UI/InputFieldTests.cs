/*
 * Checks how an InputField takes text: which typed characters it keeps for a content type, what
 * ends an edit, and how text set from code differs from typed text. A test builds a Fixture, taps
 * the field to focus it, types through the simulated input, and compares the field's text with the
 * journals filled by the change and end-edit events. Injected input waits until the host steps a
 * frame, so the helpers pair an injection with a step. The tap must come first, because characters
 * typed without a focused field are dropped.
 */
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class InputFieldTests
{
    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// The initializer runs before the constructor body, so the host exists by the time the
        /// canvas and widgets are built.
        /// </summary>
        public readonly Host Host = new();
        public readonly InputField Field;
        public readonly List<string> Changes = new();
        public readonly List<string> Ends = new();

        public Fixture(InputContentType type = InputContentType.Standard, int limit = 0)
        {
            var canvas = UiKit.Canvas();
            Field = UiKit.Widget<InputField>(canvas, "bots", new Rect(0, 0, 300, 60));
            Field.ContentType = type;
            Field.CharacterLimit = limit;
            Field.OnValueChanged.AddListener(Changes.Add);
            Field.OnEndEdit.AddListener(Ends.Add);
            // Spans x 1000 to 1100, well clear of the field, so a tap at (1050, 50) lands on
            // another widget while (1500, 900) hits nothing.
            UiKit.Image(canvas, "elsewhere", new Rect(1000, 0, 100, 100));
        }

        public void Tap(Vector2 at) => Host.Step(Host.Input().Tap(at));

        public void Type(string text)
        {
            Host.Input().Type(text);
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// A limit of 0 means no limit. Filtering depends on what is already there: "-4a0-1" keeps only
    /// the leading minus and gives "-401", and "1.5.2-" keeps only the first dot. A backspace
    /// removes the character before it.
    /// </summary>
    public static TheoryData<InputContentType, int, string, string> Typing => new()
    {
        { InputContentType.Standard, 0, "Hello, 1!", "Hello, 1!" },
        { InputContentType.IntegerNumber, 0, "-4a0-1", "-401" },
        { InputContentType.DecimalNumber, 0, "1.5.2-", "1.52" },
        { InputContentType.Pin, 0, "12-34", "1234" },
        { InputContentType.Alphanumeric, 0, "ab_c 9", "abc9" },
        { InputContentType.Name, 0, "O'Neil 2x", "O'Neil x" },
        { InputContentType.EmailAddress, 0, "a@b@c.d", "a@bc.d" },
        { InputContentType.Standard, 3, "12345", "123" },
        { InputContentType.Standard, 0, "ab\bc", "ac" },
    };

    [Theory]
    [MemberData(nameof(Typing))]
    public void TypedTextIsCheckedAndCut(InputContentType type, int limit, string typed, string expected)
    {
        using var f = new Fixture(type, limit);
        f.Tap(new Vector2(50, 30));
        Assert.True(f.Field.IsFocused);
        f.Type(typed);
        Assert.Equal(expected, f.Field.Text);
        Assert.Equal(expected, f.Changes.LastOrDefault() ?? "");
    }

    public static TheoryData<string> Endings => new() { "line break", "return key", "tap elsewhere", "tap empty screen" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void EditEndsOnceAndFiresTheEndEvent(string how)
    {
        using var f = new Fixture(InputContentType.IntegerNumber);
        f.Tap(new Vector2(50, 30));
        f.Type("80");
        switch (how)
        {
            case "line break":
                f.Type("\n");
                break;
            case "return key":
                f.Host.Step(f.Host.Input().TapKey(KeyCode.Return));
                break;
            case "tap elsewhere":
                f.Tap(new Vector2(1050, 50));
                break;
            case "tap empty screen":
                f.Tap(new Vector2(1500, 900));
                break;
        }
        Assert.False(f.Field.IsFocused);
        // One entry proves that the edit ended once. The changes hold one entry per typed digit,
        // so neither the line break nor the end of the edit altered the text.
        Assert.Equal(new[] { "80" }, f.Ends);
        Assert.Equal(new[] { "8", "80" }, f.Changes);
    }

    [Fact]
    public void TextFromCodeIsCutAtTheLimitButNotChecked()
    {
        using var f = new Fixture(InputContentType.IntegerNumber, 4);
        // Letters pass although the type is IntegerNumber; only the limit of 4 applies.
        f.Field.Text = "abcdef";
        Assert.Equal("abcd", f.Field.Text);
        f.Field.SetTextWithoutNotify("40");
        Assert.Equal(new[] { "abcd" }, f.Changes);
    }

    [Fact]
    public void TypingWithoutAFocusedFieldIsLoggedAndIgnored()
    {
        using var f = new Fixture();
        using var log = new LogCapture();
        // No tap came before this, so the field has no focus.
        f.Type("40");
        Assert.Equal("", f.Field.Text);
        Assert.Contains(log.Texts(LogLevel.Warning), t => t.Contains("no input field focused", StringComparison.Ordinal));
    }

    [Fact]
    public void PasswordShowsAsterisksAndPlaceholderShowsWhileEmpty()
    {
        using var f = new Fixture(InputContentType.Password);
        var shown = UiKit.Element(f.Field, "text", new Rect(0, 0, 300, 60)).Owner.AddComponent<Text>();
        var hint = UiKit.Element(f.Field, "hint", new Rect(0, 0, 300, 60)).Owner.AddComponent<Text>();
        f.Field.TextComponent = shown;
        f.Field.Placeholder = hint;
        // There is no step between assignment and check: both components must follow the field at
        // once.
        Assert.True(hint.Enabled);
        f.Field.Text = "abc";
        Assert.Equal("***", shown.Value);
        Assert.False(hint.Enabled);
    }
}
