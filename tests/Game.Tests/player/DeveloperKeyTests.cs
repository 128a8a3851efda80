/*
 * Checks that the K and function keys act only in an offline development build, and that the cheat
 * panel's fast movement needs a development build. The key tests share one table of builds and a
 * Start helper that goes online by passing a recording socket, which also shows whether a key
 * press sent anything.
 */
using Game.Tests.Net;

namespace Game.Tests.Player;

[Collection("Process")]
public sealed class DeveloperKeyTests
{
    public static TheoryData<bool, bool, bool> Builds => new()
    {
        // development build, online, the key acts
        { false, false, false },
        { true, false, true },
        { true, true, false },
    };

    /// <summary>
    /// The socket is null when offline, so callers treat its count as 0 and skip the check on sent
    /// messages.
    /// </summary>
    private static PlayerFixture Start(bool developmentBuild, bool online, out RecordingSocket? socket)
    {
        socket = online ? new RecordingSocket() : null;
        return PlayerFixture.Start(developmentBuild: developmentBuild, socket: socket);
    }

    [Theory]
    [MemberData(nameof(Builds))]
    public void KDamagesThePlayerOnlyInADevelopmentBuildOffline(bool developmentBuild, bool online, bool acts)
    {
        using var f = Start(developmentBuild, online, out var socket);
        // Counted before the tap, so messages sent during setup do not affect the comparison.
        int sent = socket?.Sent.Count ?? 0;

        f.Host.Step(f.Input.TapKey(KeyCode.K));

        Assert.Equal(acts, f.Actor.dead);
        // Damage may take health below zero; clamping lets one expected value of 0 cover any
        // overshoot.
        Assert.Equal(acts ? 0f : Actor.MAX_HEALTH, MathF.Max(0f, f.Actor.health));
        if (socket != null) Assert.Equal(sent, socket.Sent.Count);
    }

    [Theory]
    [MemberData(nameof(Builds))]
    public void FunctionKeysJumpSeatsOnlyInADevelopmentBuildOffline(bool developmentBuild, bool online, bool acts)
    {
        using var f = Start(developmentBuild, online, out var socket);
        var vehicle = TestVehicle.Build(new Vector3(0f, 0f, 5f), [Seat.Type.Driver, Seat.Type.Passenger, Seat.Type.Passenger], syncId: 3);
        f.Host.Step();
        // The player must already sit in seat 0, so that a jump and a refusal leave him in
        // different seats.
        Assert.True(f.Actor.EnterSeat(vehicle.seats[0]));
        int sent = socket?.Sent.Count ?? 0;

        // F3 stands for the third seat, index 2. Skipping index 1 shows that the key picks a seat
        // and does not merely step to the next.
        f.Host.Step(f.Input.TapKey(KeyCode.F3));

        Assert.Same(acts ? vehicle.seats[2] : vehicle.seats[0], f.Actor.seat);
        if (socket != null) Assert.Equal(sent, socket.Sent.Count);
    }

    [Theory]
    [InlineData(true, 5f)]
    [InlineData(false, 1f)]
    public void TheCheatPanelsFastMovementWorksOnlyInADevelopmentBuild(bool developmentBuild, float scale)
    {
        using var f = PlayerFixture.Start(developmentBuild: developmentBuild);
        var panel = World.Instantiate(Resources.Load(UiContent.CHEAT_PANEL_PATH)!).GetComponentInChildren<SuperKey>(true)!;
        panel.isFastMovement = true;

        f.Touch.PushStick(90f, 0.8f);
        // Half a second lets the walk settle before its speed is compared with the walk speed,
        // times 5 with the cheat and times 1 without.
        f.Host.RunFor(0.5f);

        Assert.Equal(scale * f.Mover.m_WalkSpeed, f.GroundSpeed, 1);
    }
}
