/*
 * Checks the numbers that pop up over a hit and the object that makes them. A template built in
 * code goes to a HudText maker, whose HUD call puts a copy under the maker, and the tests read
 * those children back. Movement, shrinking and fading are followed one host step at a time, while
 * the last test seats a player in a vehicle and checks which way the maker faces.
 */
namespace Game.Tests.Player;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters because
/// World, Clock and Resources are reached through statics.
/// </summary>
[Collection("Process")]
public sealed class FloatingNumberTests
{
    private const int FONT_SIZE = 40;

    /// <summary>One floating number as a template: its behaviour and, on a child, the text it shows.</summary>
    private static SceneObject NumberTemplate(Action<HUD>? tune = null) => Templates.Build(() =>
    {
        // The tuning runs while the template is being built, so each copy made from it starts with
        // the changed speed and time.
        var number = new SceneObject("Number");
        var hud = number.AddComponent<HUD>();
        tune?.Invoke(hud);
        var label = new SceneObject("Text");
        label.Transform.SetParent(number.Transform, false);
        label.AddComponent<Text>().FontSize = FONT_SIZE;
        return number;
    });

    private static HudText Maker(Vector3 at, SceneObject? template)
    {
        var maker = new SceneObject("Floating Numbers").AddComponent<HudText>();
        maker.Transform.Position = at;
        maker.hudText = template;
        return maker;
    }

    /// <summary>
    /// Reads the children afresh on each call and copies them to a list, in the order they were
    /// added.
    /// </summary>
    private static List<SceneObject> Numbers(HudText maker) =>
        Enumerable.Range(0, maker.Transform.ChildCount).Select(i => maker.Transform.GetChild(i).Owner).ToList();

    private static string TextOf(SceneObject number) => number.GetComponentInChildren<Text>()!.Value;

    [Fact]
    public void EachCallMakesANumberUnderTheMakerReadingMinusTheDamage()
    {
        using var host = new Host();
        var template = NumberTemplate();
        var maker = Maker(new Vector3(5f, 2f, 0f), template);

        maker.HUD(37);
        maker.HUD(5);

        Assert.Equal(["-37", "-5"], Numbers(maker).Select(TextOf));
        Assert.All(Numbers(maker), n => Assert.NotNull(n.GetComponent<HUD>()));
        // The damage must be written to the copy; text left on the template would show up in later
        // numbers.
        Assert.Equal("", TextOf(template));

        // Without a template there is nothing to show.
        var bare = Maker(Vector3.Zero, null);
        bare.HUD(10);
        Assert.Empty(Numbers(bare));
    }

    [Theory]
    [InlineData(null, null, 1.5f, 0.8f)]  // as made: 1.5 units a second for 0.8 s
    [InlineData(3f, 0.5f, 3f, 0.5f)]
    public void ANumberRisesShrinksAndFadesRedUntilItGoesItsTimeAfterItsFirstFrame(float? setSpeed, float? setTime, float speed, float time)
    {
        using var host = new Host();
        var maker = Maker(new Vector3(5f, 2f, 0f), NumberTemplate(h =>
        {
            if (setSpeed != null) h.speed = setSpeed.Value;
            if (setTime != null) h.time = setTime.Value;
        }));
        maker.HUD(20);
        var number = Numbers(maker).Single();
        var text = number.GetComponentInChildren<Text>()!;
        float y0 = number.Transform.Position.Y;
        float dt = Clock.FixedDeltaTime;

        // The half step of margin keeps rounding from deciding the last frame. With a step of 1/30
        // s and a time of 0.5 s, frames 1 to 14 are checked, and the two steps after the loop
        // cover the end.
        for (int frame = 1; frame * dt < time - dt / 2f; frame++)
        {
            host.Step();
            Assert.True(number.Exists(), $"gone after {frame} frames");
            Assert.Equal(y0 + frame * dt * speed, number.Transform.Position.Y, 4);
            // The font loses one unit a frame, whatever the speed or lifetime.
            Assert.Equal(FONT_SIZE - frame, text.FontSize);
            Assert.Equal((1f, 0f, 0f), (text.Color.R, text.Color.G, text.Color.B));
            // Alpha falls by one a second rather than over the lifetime, so a number that lives
            // 0.5 s disappears while still about half opaque.
            Assert.Equal(1f - frame * dt, text.Color.A, 4);
        }
        host.Step(2);
        Assert.False(number.Exists());
    }

    [Theory]
    [InlineData(-1, false)]  // on foot
    [InlineData(1, false)]   // a passenger seat has no mounted weapon
    [InlineData(2, true)]    // the gunner's machine gun
    [InlineData(0, true)]    // the driver's horn
    public void TheMakerTurnsToTheMuzzleOfTheLocalPlayersSeatWeapon(int seatIndex, bool turns)
    {
        using var f = PlayerFixture.Start();
        VehicleContent.Install();
        var jeep = World.Instantiate(Resources.Load(VehicleContent.JEEP)!, new Vector3(8f, 0f, 0f), Quaternion.Identity).GetComponent<Car>()!;
        f.Host.RunFor(1f);
        if (seatIndex >= 0) Assert.True(f.Actor.EnterSeat(jeep.seats[seatIndex]));
        f.Host.RunFor(1f);
        // The maker starts unrotated and away from the jeep, so an identity rotation after the
        // step shows that nothing turned it.
        var maker = Maker(new Vector3(-20f, 6f, 30f), NumberTemplate());

        f.Host.Step();

        var forward = maker.Transform.Forward;
        if (!turns)
        {
            Assert.Equal(Quaternion.Identity, maker.Transform.Rotation);
            return;
        }
        var towards = Vector3.Normalize(jeep.seats[seatIndex].weapon!.MuzzlePosition() - maker.Transform.Position);
        // The dot product of two unit vectors is the cosine of the angle between them, so this
        // allows less than one degree of error.
        Assert.True(Vector3.Dot(forward, towards) > MathF.Cos(1f * MathF.PI / 180f), $"faces {forward}, the muzzle is towards {towards}");
    }
}
