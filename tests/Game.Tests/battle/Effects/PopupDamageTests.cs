/*
 * Tests the damage number that floats up from a victim and is drawn as a screen label. Show
 * creates it from the installed template, the Host runs its frames, and Label looks up what the
 * GuiRecorder module saw drawn. The constructor supplies the main camera, which stays at its
 * default pose and looks along positive Z, so a victim at Z 20 is in front and one at Z -20
 * behind.
 */
namespace Game.Tests.Battle.Effects;

public sealed class PopupDamageTests : IDisposable
{
    private readonly Host host = new();
    private readonly Camera camera;

    public PopupDamageTests()
    {
        EffectsContent.Install();
        var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        camera = cam.AddComponent<Camera>();
    }

    public void Dispose() => host.Dispose();

    private static PopupDamage Show(Vector3 victim, int value)
    {
        var template = Resources.Load(EffectsContent.PopupDamage)!;
        // The template's number is set by its creator before the first frame, as the damage code does.
        var number = World.Instantiate(template, victim + new Vector3(0f, 4f, 0f), Quaternion.Identity).GetComponent<PopupDamage>()!;
        number.Value = value;
        return number;
    }

    /// <summary>
    /// Gives null when no label with exactly this text was recorded, which is how a test sees that
    /// nothing was drawn.
    /// </summary>
    private GuiRecord? Label(string text) => host.Module<GuiRecorder>().Find(text);

    [Fact]
    public void TheNumberRisesFollowsItsScreenPointAndGoesAfterOneAndAHalfSeconds()
    {
        var number = Show(new Vector3(0f, 0f, 20f), 37);
        float startY = number.Transform.Position.Y;

        host.RunFor(1f);
        Assert.Equal(startY + 1.5f, number.Transform.Position.Y, 1);
        var screen = camera.WorldToScreenPoint(number.Transform.Position);
        Assert.Equal(screen, number.mScreen);
        // Screen points count Y up from the bottom while the label's rectangle counts down from
        // the top, so Y is flipped.
        Assert.Equal(new Vector2(screen.X, Screen.Height - screen.Y), number.mPoint);

        var label = Label("-37");
        Assert.NotNull(label);
        Assert.Equal(30, label.Value.FontSize);
        Assert.Equal(Color.Red, label.Value.TextColor);
        Assert.Equal(new Rect(number.mPoint.X, number.mPoint.Y, 200f, 100f), label.Value.Rect);

        // The two waits bracket the 1.5 s life: present at 1.45 s, gone at 1.55 s.
        host.RunFor(0.45f);
        Assert.True(number.Exists());
        host.RunFor(0.1f);
        Assert.False(number.Exists());
    }

    [Fact]
    public void ANumberBehindTheCameraIsNotDrawnButStillRisesAndGoesOnTime()
    {
        var number = Show(new Vector3(0f, 0f, -20f), 12);
        float startY = number.Transform.Position.Y;

        host.RunFor(1f);
        // A negative depth marks a point behind the camera. It would still give X and Y values, so
        // the drawing has to be skipped by depth.
        Assert.True(number.mScreen.Z < 0f);
        Assert.Null(Label("-12"));
        Assert.Equal(startY + 1.5f, number.Transform.Position.Y, 1);

        host.RunFor(0.55f);
        Assert.False(number.Exists());
    }

    /// <summary>
    /// The minus is put in front of the number as text, so zero reads "-0", which negating the
    /// value would not give.
    /// </summary>
    [Theory]
    [InlineData(0, "-0")]
    [InlineData(5, "-5")]
    [InlineData(1250, "-1250")]
    public void TheLabelIsAMinusAndTheDamage(int value, string text)
    {
        var number = Show(new Vector3(0f, 0f, 10f), value);
        host.Step();

        Assert.Equal(text, number.LabelText);
        Assert.NotNull(Label(text));
    }
}
