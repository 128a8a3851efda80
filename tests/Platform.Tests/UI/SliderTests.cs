/*
 * Checks how a slider clamps, rounds and reports its value, set from code or by a simulated
 * pointer. The tests open a Host, build the slider through UiKit on its scale-1 canvas, then
 * assert on what the slider reads back. Rectangles and pointer positions are in the same screen
 * pixels, and pointer input is followed by a stepped frame before the value is read.
 */
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class SliderTests
{
    /// <summary>
    /// A half rounds to the even number, so 12.5 gives 12 while 12.6 gives 13. With min 10 above
    /// max 0, a value of 5 between them is kept.
    /// </summary>
    public static TheoryData<float, float, bool, float, float> Values => new()
    {
        // min, max, whole numbers, set, read back
        { 0f, 1f, false, 0.25f, 0.25f },
        { 0f, 1f, false, -0.4f, 0f },
        { 0f, 1f, false, 7f, 1f },
        { 0f, 100f, true, 12.6f, 13f },
        { 0f, 100f, true, 12.5f, 12f },
        { 60f, 120f, false, 0f, 60f },
        { 10f, 0f, false, 5f, 5f },
        { 0f, 1f, false, float.PositiveInfinity, 1f },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void ValueIsClampedAndRounded(float min, float max, bool whole, float set, float expected)
    {
        using var host = new Host();
        var slider = UiKit.Widget<Slider>(UiKit.Canvas(), "s", new Rect(0, 0, 200, 20));
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        // The value goes in last, so it is judged against this row's range and rounding.
        slider.Value = set;
        Assert.Equal(expected, slider.Value, 4);
    }

    [Fact]
    public void ChangesFireOnceAndRepeatsOrSilentSetsDoNot()
    {
        using var host = new Host();
        var slider = UiKit.Widget<Slider>(UiKit.Canvas(), "hp", new Rect(0, 0, 200, 20));
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        slider.Value = 0.5f;
        slider.Value = 0.5f;
        // -1 clamps to 0, a change from 0.5 that fires; -2 clamps to 0 again and stays silent.
        slider.Value = -1f;
        slider.Value = -2f;
        slider.SetValueWithoutNotify(0.9f);
        Assert.Equal(new[] { 0.5f, 0f }, seen);
        Assert.Equal(0.9f, slider.Value);
    }

    [Fact]
    public void PressingAndDraggingSetsTheValueAlongTheSlider()
    {
        using var host = new Host();
        var slider = UiKit.Widget<Slider>(UiKit.Canvas(), "fov", new Rect(100, 100, 400, 20));
        slider.MinValue = 60;
        slider.MaxValue = 120;
        var fill = UiKit.Element(slider, "fill", new Rect(0, 0, 0, 0));
        fill.SetAnchors(Vector2.Zero, new Vector2(0, 1));
        slider.FillRect = fill;

        var input = host.Input();
        input.Down(0, new Vector2(200, 110));
        host.Step();
        // x 200 is 100 pixels into a slider 400 wide, so a quarter of the 60 to 120 range: 60 + 15
        // = 75.
        Assert.Equal(75f, slider.Value, 3);
        input.Move(0, new Vector2(700, 110));
        host.Step();
        Assert.Equal(120f, slider.Value, 3);
        Assert.Equal(1f, fill.AnchorMax.X, 4);
        input.Up(0, new Vector2(700, 110));
        host.Step();
    }

    [Fact]
    public void NaNIsRefusedWithAnError()
    {
        LogGuard.Expect("slider value NaN ignored");
        using var host = new Host();
        using var log = new LogCapture();
        var slider = UiKit.Widget<Slider>(UiKit.Canvas(), "s", new Rect(0, 0, 200, 20));
        slider.Value = 0.3f;
        // NaN compares false with both bounds, so a plain clamp could let it through; the earlier
        // 0.3 must survive.
        slider.Value = float.NaN;
        Assert.Equal(0.3f, slider.Value);
        Assert.Single(log.Errors);
    }
}
