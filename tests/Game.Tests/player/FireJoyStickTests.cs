/*
 * Checks the fire stick: its radius, the point that follows the finger, the hold time, the bullet
 * count and the single-instance rule. AddFireStick builds a stick from a template and puts it on
 * the driver's touch canvas. The tests then press, move and release the fire finger through the
 * driver's input, and step the host before reading the stick, since input takes effect in a frame.
 */
namespace Game.Tests.Player;

[Collection("Process")]
public sealed class FireJoyStickTests
{
    private const string NAME = "FireStick";

    /// <summary>
    /// A fire stick on top of the touch canvas, as a template would make it: a touch area with the
    /// point under the finger and the bullet count (two texts on one object).
    /// </summary>
    private static FireJoyStick AddFireStick(TouchDriver d, string name = NAME)
    {
        // Built as a template and then instantiated, so the copy's references to the point and the
        // texts must lead to its own children.
        var template = Templates.Build(() =>
        {
            var area = new SceneObject(name);
            var layout = area.AddComponent<RectLayout>();
            // Anchored to the bottom right corner, with an offset that moves it up and left into
            // the screen.
            layout.SetAnchors(UiParts.BottomRight, UiParts.BottomRight);
            layout.SizeOffset = new Vector2(400f, 400f);
            layout.AnchoredPosition = new Vector2(-500f, 400f);
            UiParts.TouchArea(area);
            var stick = area.AddComponent<FireJoyStick>();
            stick.mImgPoint = UiParts.Image(UiParts.Place(area, "Point", UiParts.Centre, Vector2.Zero, new Vector2(60f, 60f)), Color.White);
            var count = UiParts.Place(area, "Bullets", UiParts.Top, Vector2.Zero, new Vector2(200f, 40f));
            stick.bulletObj = count;
            stick.bulletLeftText = UiParts.Label(count, "", 20, "Left");
            stick.bulletTotalText = UiParts.Label(count, "", 20, "Total");
            return area;
        });
        var copy = World.Instantiate(template, d.Canvas.Transform).GetComponent<FireJoyStick>()!;
        // One frame lets the stick start up before a test reads its radius or presses it. A
        // duplicate stick is already gone when this returns.
        d.Host.Step();
        return copy;
    }

    /// <summary>The stick's centre on the screen (its pivot is the middle of its rectangle).</summary>
    private static Vector2 CentreOf(FireJoyStick stick) => TouchDriver.CentreOf(stick.Owner);

    /// <summary>
    /// Drops Z so that the point can be compared directly with finger positions in screen pixels.
    /// </summary>
    private static Vector2 PointAt(FireJoyStick stick) => new(stick.mImgPoint!.Transform.Position.X, stick.mImgPoint.Transform.Position.Y);

    /// <summary>
    /// The radius is 70 at a width of 1136 and grows in proportion: 1920 * 70 / 1136 = 118.3099.
    /// The height stays at 640, so only the width can cause the change.
    /// </summary>
    [Theory]
    [InlineData(1136, 70f)]
    [InlineData(2272, 140f)]
    [InlineData(1920, 118.3099f)]
    public void ItsRadiusFollowsTheScreenWidthLikeTheMovementSticks(int width, float radius)
    {
        using var d = TouchDriver.Start(width, 640);

        var stick = AddFireStick(d);

        Assert.Equal(radius, stick.mRadius, 3);
        Assert.Equal(d.Stick.mRadius, stick.mRadius, 3);
    }

    [Fact]
    public void APressShowsThePointUnderTheFingerCountsTheHoldAndADragKeepsThePointWithinTheRadius()
    {
        using var d = TouchDriver.Start();
        var stick = AddFireStick(d);
        var centre = CentreOf(stick);
        Assert.False(stick.mImgPoint!.Owner.ActiveSelf);
        Assert.False(stick.IsDown);

        // Down beyond the radius: the point still starts under the finger.
        var down = centre + new Vector2(stick.mRadius + 40f, 0f);
        // 40 pixels outside the circle but still inside the touch area. Only a drag is held to the
        // radius, so the point must appear exactly here.
        d.Input.Down(TouchDriver.FIRE_FINGER, down);
        d.Host.Step();
        Assert.True(stick.IsDown);
        Assert.True(stick.mImgPoint.Owner.ActiveSelf);
        Assert.Equal(down, PointAt(stick));
        // One frame after the press, the hold may have counted one fixed step at most; the small
        // addition absorbs float rounding.
        Assert.InRange(stick.DragTime, 0f, Clock.FixedDeltaTime + 1e-4f);

        d.Host.RunFor(0.5f);
        Assert.Equal(0.5f, stick.DragTime, 1);

        // A drag far up and left: the point stops on the circle, in the finger's direction.
        var far = centre + new Vector2(-300f, 400f);
        d.Input.Move(TouchDriver.FIRE_FINGER, far);
        d.Host.Step();
        // The offset (-300, 400) is 500 long, so its direction is (-0.6, 0.8); with a radius of 70
        // the point would stop at (-42, 56) from the centre.
        var expected = centre + Vector2.Normalize(far - centre) * stick.mRadius;
        Assert.Equal(expected.X, PointAt(stick).X, 2);
        Assert.Equal(expected.Y, PointAt(stick).Y, 2);
        // On the circle the output has full length 1, however far away the finger is.
        Assert.Equal(1f, stick.Direction.Length(), 3);

        // Inside the radius the point follows the finger.
        var near = centre + new Vector2(10f, -20f);
        // This offset is about 22 pixels long, well within the radius, so no clamping applies and
        // the match is exact.
        d.Input.Move(TouchDriver.FIRE_FINGER, near);
        d.Host.Step();
        Assert.Equal(near, PointAt(stick));
    }

    /// <summary>
    /// Both ways must leave the same state, although hiding the canvas comes without a finger
    /// release.
    /// </summary>
    public static TheoryData<string> WaysToLetGo => new() { "release", "canvas hidden" };

    [Theory]
    [MemberData(nameof(WaysToLetGo))]
    public void LettingGoHidesThePointClearsTheOutputsAndStopsTheHoldTime(string how)
    {
        using var d = TouchDriver.Start();
        var stick = AddFireStick(d);
        var centre = CentreOf(stick);
        d.Input.Down(TouchDriver.FIRE_FINGER, centre + new Vector2(20f, 20f));
        d.Host.RunFor(0.3f);
        // Makes sure there is an output to clear, or the zero check at the end would prove
        // nothing.
        Assert.NotEqual(Vector2.Zero, stick.Direction);

        if (how == "release")
        {
            d.Input.Up(TouchDriver.FIRE_FINGER, centre + new Vector2(20f, 20f));
            d.Host.Step();
        }
        else
        {
            // Loading the splash scene hides the canvas while the finger is still down.
            d.LoadScene(TouchDriver.SPLASH);
            Assert.False(d.Shown);
        }

        Assert.False(stick.IsDown);
        Assert.False(stick.mImgPoint!.Owner.ActiveSelf);
        Assert.Equal(Vector2.Zero, stick.Direction);
        // Letting go freezes the hold time and does not clear it, so the length of the last press
        // can still be read.
        float held = stick.DragTime;
        d.Host.RunFor(0.3f);
        Assert.Equal(held, stick.DragTime);
    }

    [Fact]
    public void ANewPressStartsTheHoldTimeAgain()
    {
        using var d = TouchDriver.Start();
        var stick = AddFireStick(d);
        var centre = CentreOf(stick);
        d.Input.Down(TouchDriver.FIRE_FINGER, centre);
        d.Host.RunFor(1f);
        d.Input.Up(TouchDriver.FIRE_FINGER, centre);
        d.Host.Step();
        // Still about 1 s after the release; the next press, not the release, starts the count
        // from zero.
        Assert.Equal(1f, stick.DragTime, 1);

        d.Input.Down(TouchDriver.FIRE_FINGER, centre);
        d.Host.Step();
        Assert.InRange(stick.DragTime, 0f, Clock.FixedDeltaTime + 1e-4f);

        stick.ResetDragTime();
        Assert.Equal(0f, stick.DragTime);
    }

    /// <summary>
    /// The slash belongs to the total's text, and 1000 must appear without a thousands separator.
    /// </summary>
    [Theory]
    [InlineData(12, 90, "12", "/90")]
    [InlineData(0, 0, "0", "/0")]
    [InlineData(1000, 30, "1000", "/30")]
    public void TheBulletCountShowsWhatIsLeftOverTheTotal(int left, int total, string leftText, string totalText)
    {
        using var d = TouchDriver.Start();
        var stick = AddFireStick(d);

        // Called without another frame, so the texts must change at once.
        stick.SetBulletNum(left, total);

        Assert.Equal(leftText, stick.bulletLeftText!.Value);
        Assert.Equal(totalText, stick.bulletTotalText!.Value);
    }

    [Fact]
    public void TheBulletCountShowsAndHidesOnRequest()
    {
        using var d = TouchDriver.Start();
        var stick = AddFireStick(d);
        var count = stick.bulletObj!;

        stick.SetBulletVisible(false);
        Assert.False(count.ActiveSelf);
        stick.SetBulletVisible(true);
        Assert.True(count.ActiveSelf);
    }

    [Fact]
    public void ASecondFireStickRemovesItselfAndTheFirstStays()
    {
        using var d = TouchDriver.Start();
        var first = AddFireStick(d);

        // The helper returns the component even though it has destroyed itself, so Exists is asked
        // below, and the canvas is searched to show that the object went with it.
        var second = AddFireStick(d, "FireStick2");

        Assert.Same(first, FireJoyStick.ins);
        Assert.False(second.Exists());
        Assert.Null(d.Canvas.Transform.FindDeep("FireStick2"));
    }
}
