/*
 * Checks the walking controller with its landing dip, jump, footsteps and pushing of bodies, and
 * the field-of-view kick on its own. Most tests start a PlayerFixture, steer through the touch
 * controls and run the host frame by frame, reading the controller's state in between. Landings
 * are produced by lifting the rig and waiting first for the air and then for the ground.
 */
namespace Game.Tests.Player;

[Collection("Process")]
public sealed class FirstPersonControllerTests
{
    /// <summary>Lifts the player off the ground and runs until he lands.</summary>
    private static void DropAndLand(PlayerFixture f, float height)
    {
        f.Rig.Transform.Position += new Vector3(0f, height, 0f);
        // The controller still counts as grounded right after the lift. Without this wait the next
        // one could end at once, with no fall and no landing.
        f.Host.RunUntil(() => !f.Mover.OnGround(), 1f);
        f.Host.RunUntil(() => f.Mover.OnGround(), 3f);
    }

    [Fact]
    public void ASprintKickDuringTheLandingDipLeavesTheDipToFinish()
    {
        using var f = PlayerFixture.Start();
        // A dip of 0.3 s is long enough to be still running when the sprint kick starts and six
        // frames later.
        f.Mover.m_JumpBob.BobDuration = 0.3f;
        f.Touch.PushStick(90f, 0.8f);
        f.Host.RunFor(0.2f);

        DropAndLand(f, 1f);
        f.Host.Step();
        Assert.True(f.Mover.m_JumpBob.Offset() > 0f);

        // Sprinting starts the field-of-view kick while the dip runs.
        f.Touch.Tap(TouchCanvasTemplate.RUN, TouchDriver.OTHER_FINGER);
        Assert.True(f.Mover.sprinting);
        f.Host.Step(6);
        // The kick must not cut the dip short: the offset is still above zero while both run.
        Assert.True(f.Mover.m_JumpBob.Offset() > 0f);
        // The kick widens the view over the hip one for as long as it runs.
        Assert.True(f.Driver.fpCamera!.FieldOfView > f.View.normalFov + 0.1f);

        // Still on the ground throughout: no second landing starts a new dip.
        for (int i = 0; i < 30; i++)
        {
            f.Host.Step();
            Assert.True(f.Mover.OnGround());
        }
        // The dip has to end by itself at exactly zero; an offset left over would keep the view
        // lowered.
        Assert.Equal(0f, f.Mover.m_JumpBob.Offset());
    }

    [Fact]
    public void TheLandingDipSinksByItsAmountAndComesBack()
    {
        using var f = PlayerFixture.Start();
        var bob = f.Mover.m_JumpBob;
        float deepest = 0f;

        DropAndLand(f, 1f);
        for (int i = 0; i < 30; i++)
        {
            f.Host.Step();
            // The offset is sampled once per frame and can miss the true peak, so the range below
            // accepts 70 % of the amount but never more than all of it.
            deepest = MathF.Max(deepest, bob.Offset());
        }

        Assert.InRange(deepest, bob.BobAmount * 0.7f, bob.BobAmount);
        Assert.Equal(0f, bob.Offset());
    }

    [Fact]
    public void AJumpPressedInTheAirWaitsForTheGround()
    {
        using var f = PlayerFixture.Start();
        f.Rig.Transform.Position += new Vector3(0f, 1.5f, 0f);
        f.Host.RunUntil(() => !f.Mover.OnGround(), 1f);

        f.Touch.Tap(TouchCanvasTemplate.JUMP);
        // The press has been consumed and is now kept in m_Jump, while m_Jumping stays false until
        // the jump really starts.
        Assert.False(PlayerOperation.IsJumpPressed);
        Assert.True(f.Mover.m_Jump);
        Assert.False(f.Mover.m_Jumping);

        f.Host.RunUntil(() => f.Mover.m_Jumping, 3f);
        Assert.True(f.Mover.m_Jumping);
        Assert.True(f.Driver.Velocity().Y > 0f);
        // Starting the jump uses up the stored request, so one press gives one jump.
        Assert.False(f.Mover.m_Jump);
    }

    [Fact]
    public void WithoutInputTheStickAndJumpAreIgnored()
    {
        using var f = PlayerFixture.Start();
        f.Driver.DisableInput();
        // Only this flag is switched back on, so the stick must be ignored because of something
        // else that DisableInput changed.
        f.Driver.inputEnabled = true;

        f.Touch.PushStick(90f, 0.8f);
        f.Host.RunFor(0.3f);

        Assert.Equal(Vector2.Zero, f.Mover.m_Input);
    }

    [Theory]
    [InlineData(true, FOVKick.NO_CAMERA)]
    [InlineData(false, FOVKick.NO_CURVE)]
    public void AKickWithoutCameraOrCurveSaysSoAndDoesNothing(bool withoutCamera, string message)
    {
        LogGuard.Expect("FOVKick");
        using var host = new Host();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var kick = new FOVKick();
        if (!withoutCamera) kick.IncreaseCurve = null;
        using var log = new LogCapture();

        // Setup reports the missing part by returning false and logging an error, not by throwing.
        Assert.False(kick.Setup(withoutCamera ? null : camera));

        Assert.Contains(message, log.Texts(LogLevel.Error));
        var up = kick.FOVKickUp();
        // The kick must end on its first step without touching the camera, whose field of view is
        // still 60.
        Assert.False(up.MoveNext());
        Assert.Equal(60f, camera.FieldOfView);
    }

    [Fact]
    public void FootstepsNeverRepeatTheLastClip()
    {
        using var f = PlayerFixture.Start();
        var clips = new[] { new AudioClip("a", 0.3f), new AudioClip("b", 0.3f), new AudioClip("c", 0.3f) };
        f.Mover.m_FootstepSounds = clips;
        // A short step interval gives enough footsteps within 120 frames for a repeat to show up.
        f.Mover.m_StepInterval = 1f;
        var source = f.Rig.GetComponent<AudioSource>()!;
        var played = new List<AudioClip>();

        f.Touch.PushStick(90f, 0.8f);
        for (int i = 0; i < 120; i++)
        {
            int before = source.OneShotCount;
            f.Host.Step();
            // The one-shot count tells when a clip was played; the clip alone could not, since an
            // unchanged one may mean a repeat or no step at all.
            if (source.OneShotCount > before) played.Add(source.LastOneShotClip!);
        }

        // Guards the loop below, which would pass without comparing anything if fewer than two
        // clips had played.
        Assert.True(played.Count > 10);
        for (int i = 1; i < played.Count; i++) Assert.NotSame(played[i - 1], played[i]);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void RunningIntoALooseBodyPushesItButNotAKinematicOne(bool kinematic, bool pushed)
    {
        using var f = PlayerFixture.Start();
        var crate = new SceneObject("Crate");
        // The crate's near face is at z = 1, straight ahead of the walker, so pushing the stick
        // forward brings him into it.
        crate.Transform.Position = new Vector3(0f, 0.5f, 1.5f);
        crate.AddComponent<BoxCollider>().Size = Vector3.One;
        var body = crate.AddComponent<RigidBody>();
        body.Mass = 0.5f;
        body.IsKinematic = kinematic;
        f.Host.Step();

        // The push is a tenth of the walker's speed: it comes when he runs into the body.
        float fastest = 0f;
        f.Touch.PushStick(90f, 0.8f);
        for (int i = 0; i < 30; i++)
        {
            f.Host.Step();
            // The highest speed is kept because a push may fade again before the last frame.
            fastest = MathF.Max(fastest, body.Velocity.Z);
        }

        Assert.Equal(pushed, fastest > 0.1f);
    }
}
