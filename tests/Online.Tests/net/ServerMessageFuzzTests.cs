/*
 * Feeds generated messages to a live session and checks after each one that the battle still makes
 * sense. One test keeps a valid header and varies the body for each custom message type, so the
 * reader of that type is reached; the other randomises the header too. Both step a frame after
 * every message, so that a fault which only shows when frames run is caught as well, and then call
 * AssertNothingImpossible on the shared fixture.
 */
using CsCheck;
using Testing;

namespace Online.Tests.Net;

/// <summary>
/// Random and malformed server messages: whatever arrives, nothing throws, and nothing made from
/// a message carries an impossible id, team, position or rotation.
/// </summary>
public sealed class ServerMessageFuzzTests
{
    /// <summary>The error lines a hostile message may rightly cause; any other error is a fault.</summary>
    private static readonly string[] RefusalErrors =
    [
        "parse type:",
        "can not find spawn car spawnner-id ",
        "is already registered",
        "seat list names player",
    ];

    /// <summary>
    /// Each entry becomes its own run of the theory through Types, so a type left out of this list
    /// is not fuzzed behind a valid header.
    /// </summary>
    private static readonly CustomMsgType[] Catalogue =
    [
        CustomMsgType._game_logic_root_, CustomMsgType.join_room, CustomMsgType.new_player_enter, CustomMsgType.player_leave,
        CustomMsgType.udp_info, CustomMsgType.player_status, CustomMsgType.send_take_damage, CustomMsgType.respawn_player,
        CustomMsgType.sync_score, CustomMsgType.upload_capturepoint, CustomMsgType.sync_capture, CustomMsgType.upload_vehiclespawnner,
        CustomMsgType.sync_vehicle_status, CustomMsgType.spawn_vehicle, CustomMsgType.sync_sceneobject, CustomMsgType.grendade_explode,
        CustomMsgType.vehicle_opt, CustomMsgType.explode_custom,
    ];

    public static TheoryData<CustomMsgType> Types() => new(Catalogue);

    /// <summary>
    /// The plain text "error" must match as a whole, since as a fragment it would excuse almost any
    /// message; the longer texts need only be contained.
    /// </summary>
    private static void ExpectOnlyRefusals() =>
        LogGuard.Expect(e => e.Level == LogLevel.Error && (e.Text == "error" || RefusalErrors.Any(r => e.Text.Contains(r, StringComparison.Ordinal))));

    /// <summary>
    /// Payloads built of the pieces readers must tell apart: the ids the battle knows (players 3, 5
    /// and 6, spawner 4, vehicle 21), small counts and operation codes, and floats that are NaN,
    /// infinite, zero or huge, among random bytes.
    /// </summary>
    private static readonly Gen<byte[]> Token = Gen.Frequency(
        (4, Gen.OneOf<byte>(0, 1, 2, 3, 4, 5, 6, 7, 8, 255).Select(b => new[] { b })),
        (2, Gen.OneOf<short>(0, 3, 5, 21, -1, 99).Select(v => BitConverter.GetBytes(v))),
        (4, Gen.OneOf<float>(float.NaN, float.PositiveInfinity, float.NegativeInfinity, 0f, 1f, -1f, 5f, 1e30f).Select(v => BitConverter.GetBytes(v))),
        (1, Gen.Int.Select(v => BitConverter.GetBytes(v))),
        (2, Gen.Byte.Array[1, 4]));

    /// <summary>
    /// Up to 30 tokens of at most 4 bytes each, so a body runs from empty to 120 bytes and often
    /// breaks off in the middle of a field.
    /// </summary>
    private static readonly Gen<byte[]> Payload = Token.Array[0, 30].Select(tokens => tokens.SelectMany(t => t).ToArray());

    [Theory]
    [MemberData(nameof(Types))]
    public void NoServerMessageThrowsOrLeavesAnImpossibleObject(CustomMsgType type)
    {
        ExpectOnlyRefusals();
        using var f = new OnlineFixture(beforeSession: () =>
            TestVehicles.Spawner(TestVehicles.Template<Car>("Jeep", 3), new Vector3(10f, 0f, 10f)));
        f.Join(3, 0, (5, 1), (6, 0));
        // Gives the ids used by the tokens something real behind them: spawner 4, vehicle 21 and a
        // living player 5. Without these, most messages would end at a failed lookup.
        f.Apply(ServerSays.SpawnerIds((4, new Vector3(10f, 0f, 10f))));
        f.Apply(ServerSays.SpawnVehicle(4, 21));
        f.Respawn(5);

        // The 300 payloads hit the same battle one after another, so state builds up and a failure
        // may depend on earlier payloads. A single thread is needed because they share that
        // fixture.
        Payload.Sample(payload =>
        {
            var body = new byte[3 + payload.Length];
            // The three header bytes are valid, so only what follows them is random.
            body[0] = 1;
            body[1] = (byte)MsgType.CUSTOM_CMD;
            body[2] = (byte)type;
            payload.CopyTo(body, 3);
            using (var msg = MsgStream.Create(body, body.Length)) f.Session.ProcessMsg(msg);
            f.Host.Step();
            AssertNothingImpossible(f);
        }, iter: 300, threads: 1);
    }

    [Fact]
    public void NoMessageTypeOrBodyThrows()
    {
        ExpectOnlyRefusals();
        using var f = new OnlineFixture();
        f.Join(3, 0);

        // Lengths start at 0, so bodies too short to hold even the three header bytes are covered.
        Gen.Byte.Array[0, 64].Sample(body =>
        {
            using (var msg = MsgStream.Create(body, body.Length)) f.Session.ProcessMsg(msg);
            f.Host.Step();
            AssertNothingImpossible(f);
        }, iter: 400, threads: 1);
    }

    private static void AssertNothingImpossible(OnlineFixture f)
    {
        var session = f.Session;
        Assert.DoesNotContain(session.syncs, s => s.Exists() && s.id == 0);
        // Counts destroyed entries too, so an id may not be reused while its old entry is still in
        // the list.
        Assert.Equal(session.syncs.Count, session.syncs.Select(s => s.id).Distinct().Count());
        foreach (var player in session.syncs)
        {
            if (!player.Exists()) continue;
            var actor = player.controller!.actor!;
            Assert.True(actor.team is 0 or 1);
            Assert.True(Finite(player.Transform.Position) && Finite(player.mPositionEnd));
            // Slots 0 to 4 are the five weapons, and -1 is allowed as well.
            Assert.True(player.snapshot.slot is >= -1 and < 5);
        }
        Assert.Equal(session.vehivles.Count, session.vehivles.Select(v => v.id).Distinct().Count());
        foreach (var vehicle in session.vehivles)
        {
            Assert.True(Finite(vehicle.Transform.Position) && Finite(vehicle.mPositionEnd));
            // Also catches NaN, because a comparison with NaN is false.
            Assert.True(MathF.Abs(vehicle.mRotationEnd.Length() - 1f) < 1e-3f);
        }
        foreach (var (id, obj) in session.sceneobjs)
        {
            // The key and the object's own id must agree, or a delete by id would remove the wrong
            // object.
            Assert.Equal(id, obj.id);
            Assert.True(Finite(obj.Transform.Position));
            Assert.True(MathF.Abs(obj.Transform.Rotation.Length() - 1f) < 1e-3f);
        }
        foreach (var point in World.FindAll<CapturePoint>()) Assert.True(point.owner is -1 or 0 or 1);
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
