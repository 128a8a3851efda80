/*
 * Checks a dropdown's value, caption, change events and open list. The nested Fixture builds a
 * dropdown with the options 30, 40 and 50 and writes each event to Journal as index and caption,
 * so one entry shows both what was chosen and whether the caption was already up to date. Tests
 * then set the value directly or tap at screen positions.
 */
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class DropdownTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly Host Host = new();
        public readonly Dropdown Dropdown;
        public readonly Text Caption;
        public readonly List<string> Journal = new();

        public Fixture()
        {
            var canvas = UiKit.Canvas();
            Dropdown = UiKit.Widget<Dropdown>(canvas, "robots", new Rect(100, 500, 300, 60));
            Caption = UiKit.Element(Dropdown, "caption", new Rect(0, 0, 300, 60)).Owner.AddComponent<Text>();
            Dropdown.CaptionText = Caption;
            Dropdown.AddOptions(new[] { "30", "40", "50" });
            // The handler reads the caption, as menus copy it into their fields.
            Dropdown.OnValueChanged.AddListener(v => Journal.Add(v + ":" + Caption.Value));
        }

        /// <summary>
        /// Tap returns the number of frames the touch needs, and Step runs them, so the tap is
        /// complete on return.
        /// </summary>
        public void Tap(Vector2 at) => Host.Step(Host.Input().Tap(at));

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Values outside 0 to 2 are clamped with a warning, and an event follows only if the clamped
    /// value differs from the current one. So 7 fires from 0 as index 2 but stays silent from 2,
    /// while -3 from 1 fires as index 0.
    /// </summary>
    public static TheoryData<int, int, string[], bool> Settings => new()
    {
        // start, set to, events, warned
        { 0, 2, new[] { "2:50" }, false },
        { 1, 1, Array.Empty<string>(), false },
        { 0, 7, new[] { "2:50" }, true },
        { 2, 7, Array.Empty<string>(), true },
        { 1, -3, new[] { "0:30" }, true },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void ANewValueFiresOnceAfterTheCaptionChanged(int start, int setTo, string[] events, bool warned)
    {
        using var f = new Fixture();
        using var log = new LogCapture();
        // Sets the start without an event, so the journal holds only what the assignment to Value
        // causes.
        f.Dropdown.SetValueWithoutNotify(start);
        Assert.Empty(f.Journal);

        f.Dropdown.Value = setTo;

        // An entry such as 2:50 is possible only if the caption changed before the event fired;
        // with the old caption it would read 2:30.
        Assert.Equal(events, f.Journal);
        Assert.Equal(f.Dropdown.CaptionOfValue, f.Caption.Value);
        Assert.Equal(warned, log.Texts(LogLevel.Warning).Any());
    }

    [Fact]
    public void SilentSetterShowsTheCaptionWithoutFiring()
    {
        using var f = new Fixture();
        f.Dropdown.SetValueWithoutNotify(1);
        Assert.Equal("40", f.Caption.Value);
        Assert.Empty(f.Journal);
    }

    [Fact]
    public void TappingOpensTheListAndTappingAnItemChoosesIt()
    {
        using var f = new Fixture();
        // The point lies inside the dropdown, which covers x 100 to 400 and y 500 to 560.
        f.Tap(new Vector2(150, 530));
        Assert.True(f.Dropdown.IsExpanded);
        Assert.Equal(3, f.Dropdown.Items.Count);
        // Items hang below the dropdown, each as high as it.
        var third = f.Dropdown.Items[2].ScreenRect;
        // Y grows upwards and an item is 60 high, so the third starts 3 * 60 = 180 below the
        // dropdown's lower edge, at y = 320.
        RectLayoutTests.AssertRect(new Rect(100, 500 - 180, 300, 60), third);

        f.Tap(third.Center);

        Assert.False(f.Dropdown.IsExpanded);
        Assert.Equal(2, f.Dropdown.Value);
        Assert.Equal(new[] { "2:50" }, f.Journal);
    }

    [Fact]
    public void TappingOutsideTheOpenListClosesItWithoutAChoice()
    {
        using var f = new Fixture();
        f.Tap(new Vector2(150, 530));
        // Far from both the dropdown and its items.
        f.Tap(new Vector2(1500, 900));
        Assert.False(f.Dropdown.IsExpanded);
        Assert.Equal(0, f.Dropdown.Value);
        Assert.Empty(f.Journal);
        // The widgets under the list answer taps again once it is gone.
        f.Host.Step();
        f.Tap(new Vector2(150, 530));
        Assert.True(f.Dropdown.IsExpanded);
    }

    [Fact]
    public void ClearingOptionsResetsTheValueQuietly()
    {
        using var f = new Fixture();
        f.Dropdown.Value = 2;
        // Removes the entry that setting Value just made, so the final check sees only what
        // ClearOptions does.
        f.Journal.Clear();
        f.Dropdown.ClearOptions();
        Assert.Equal(0, f.Dropdown.Value);
        // With no options left the value is 0, but there is no text to show for it.
        Assert.Equal("", f.Caption.Value);
        Assert.Empty(f.Journal);
    }
}
