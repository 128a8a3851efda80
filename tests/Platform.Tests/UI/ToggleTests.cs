/*
 * Checks how toggles in a group switch each other off, which events fire and what the group looks
 * like while they do. Fixture builds three toggles in one group and a journal shared by their
 * handlers; the table-driven test performs one action on it, then compares state and journal. The
 * other tests cover joining a group late, the checkmark, and copying a group together with its
 * toggles.
 */
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class ToggleTests
{
    /// <summary>
    /// Owns the host, so the tests dispose the fixture to end it. Toggles and journal live as long
    /// as one case.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly Host Host = new();
        public readonly ToggleGroup Group;
        public readonly Toggle[] Toggles;
        public readonly List<string> Journal = new();

        /// <summary>
        /// An onIndex of -1 matches no toggle, so the group starts with all three off.
        /// </summary>
        public Fixture(bool allowSwitchOff, int onIndex)
        {
            var canvas = UiKit.Canvas();
            Group = canvas.Owner.AddComponent<ToggleGroup>();
            Group.AllowSwitchOff = allowSwitchOff;
            Toggles = new Toggle[3];
            for (int i = 0; i < 3; i++)
            {
                var t = UiKit.Widget<Toggle>(canvas, "t" + i, new Rect(i * 200, 0, 100, 100));
                // The state is set before the group and the listener are attached, so the setup
                // leaves nothing in the journal.
                t.IsOn = i == onIndex;
                t.Group = Group;
                // A for loop shares one i between its lambdas, which would read 3 by the time a
                // handler ran; the copy keeps each toggle's own number.
                int index = i;
                // Each handler also records what the whole group looks like when it runs.
                t.OnValueChanged.AddListener(on => Journal.Add($"t{index}:{on} [{State()}]"));
                Toggles[i] = t;
            }
        }

        /// <summary>
        /// Slots are null until the constructor fills them, and a handler could run before that, so
        /// an empty slot reads as 0.
        /// </summary>
        public string State() => string.Concat(Toggles.Select(t => t?.IsOn == true ? "1" : "0"));

        /// <summary>
        /// Toggles are 100 wide and start 200 apart, so adding 50 hits the middle: index 2 is
        /// tapped at x 450.
        /// </summary>
        public void Tap(int index) => Host.Step(Host.Input().Tap(new Vector2(index * 200 + 50, 50)));

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// In the first row both events carry [001]: the group has settled before either handler runs,
    /// and the toggle going off reports before the one going on. Tapping the lit toggle does
    /// nothing unless switching off is allowed, but code may turn it off even when it is not. A
    /// silent set still turns the others off, without events.
    /// </summary>
    public static TheoryData<bool, int, string, string, string[]> Cases => new()
    {
        // allow switch off, toggle on at start, action, group state after, events in order
        { false, 0, "tap 2", "001", new[] { "t0:False [001]", "t2:True [001]" } },
        { false, 0, "set 1", "010", new[] { "t0:False [010]", "t1:True [010]" } },
        { false, 0, "tap 0", "100", Array.Empty<string>() },
        { true, 0, "tap 0", "000", new[] { "t0:False [000]" } },
        { false, 0, "silent 2", "001", Array.Empty<string>() },
        { false, -1, "tap 1", "010", new[] { "t1:True [010]" } },
        { true, 1, "all off", "000", new[] { "t1:False [000]" } },
        { false, 0, "code turns 0 off", "000", new[] { "t0:False [000]" } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TurningOneOnTurnsTheOthersOffFirst(bool allowSwitchOff, int onAtStart, string action, string after, string[] events)
    {
        using var f = new Fixture(allowSwitchOff, onAtStart);
        var parts = action.Split(' ');
        switch (parts[0])
        {
            case "tap":
                f.Tap(int.Parse(parts[1]));
                break;
            case "set":
                f.Toggles[int.Parse(parts[1])].IsOn = true;
                break;
            case "silent":
                f.Toggles[int.Parse(parts[1])].SetIsOnWithoutNotify(true);
                break;
            case "all":
                f.Group.SetAllTogglesOff();
                break;
            case "code":
                f.Toggles[0].IsOn = false;
                break;
        }
        Assert.Equal(after, f.State());
        Assert.Equal(events, f.Journal);
        // The group's own answer must agree with the toggles: "000" means none on, and any 1 in
        // the string means some.
        Assert.Equal(after.Contains('1'), f.Group.AnyTogglesOn());
    }

    [Fact]
    public void JoiningAGroupSwitchedOnTurnsTheOthersOffSilently()
    {
        using var f = new Fixture(false, 0);
        // The extra toggle sits on another canvas, so it belongs to the group through its Group
        // property and not by its place in the tree.
        var extra = UiKit.Widget<Toggle>(UiKit.Canvas("other"), "extra", new Rect(0, 500, 100, 100));
        extra.IsOn = true;
        // Both t0 and the newcomer are on at this point; the newcomer wins, and t0 goes off
        // without an event.
        extra.Group = f.Group;
        Assert.Equal("000", f.State());
        Assert.Empty(f.Journal);
        Assert.Same(extra, f.Group.FirstActive());
    }

    [Fact]
    public void CheckmarkFollowsTheValue()
    {
        using var host = new Host();
        var toggle = UiKit.Widget<Toggle>(UiKit.Canvas(), "t", new Rect(0, 0, 100, 100));
        var mark = UiKit.Image(toggle, "mark", new Rect(0, 0, 10, 10));
        toggle.Checkmark = mark;
        // No frame has been stepped yet, so assigning the checkmark must itself apply the off
        // state.
        Assert.False(mark.Enabled);
        host.Step(host.Input().Tap(new Vector2(50, 50)));
        Assert.True(toggle.IsOn);
        Assert.True(mark.Enabled);
    }

    [Fact]
    public void CopiedGroupKnowsItsCopiedToggles()
    {
        using var host = new Host();
        var canvas = UiKit.Canvas();
        var bar = UiKit.Element(canvas, "bar", new Rect(0, 0, 400, 100));
        var group = bar.Owner.AddComponent<ToggleGroup>();
        var a = UiKit.Widget<Toggle>(bar, "a", new Rect(0, 0, 100, 100));
        var b = UiKit.Widget<Toggle>(bar, "b", new Rect(200, 0, 100, 100));
        a.Group = group;
        b.Group = group;
        // Switched on before the copy is made, so the copied "a" has a lit state for the copied
        // "b" to turn off.
        a.IsOn = true;

        var copy = World.Instantiate(bar.Owner, canvas.Transform);
        var copyGroup = copy.GetComponent<ToggleGroup>()!;
        var copyB = copy.Transform.Find("b")!.Owner.GetComponent<Toggle>()!;
        copyB.IsOn = true;

        // The copied toggles must be registered with the copied group. If they still pointed at
        // the source group, switching on copyB would turn off the source's "a" instead of the
        // copy's.
        Assert.Equal(2, copyGroup.Toggles.Count);
        Assert.Same(copyGroup, copyB.Group);
        Assert.False(copy.Transform.Find("a")!.Owner.GetComponent<Toggle>()!.IsOn);
        Assert.True(a.IsOn);
    }
}
