using System.Numerics;
using Game.Net;

namespace Net.Tests.Net;

/// <summary>
/// Every reader of the server's messages over one received body, as the session meets them
/// behind the link's checks; throws on a fault (an exception out of a reader, or an impossible
/// entry read). Counts the bodies it saw. Shared with the bench's fuzz command.
/// </summary>
public sealed class BattleDecoderChain
{
    public static readonly string[] Stages = ["delivered", "readers"];

    public const int Delivered = 0;
    public const int Readers = 1;

    private readonly ServerMessageReader reader = new();
    private readonly long[] reached = new long[Stages.Length];

    public long Inputs { get; private set; }

    public long Reached(int stage) => reached[stage];

    /// <summary>Counts one input, and whether the link delivered anything for it.</summary>
    public void Count(bool delivered)
    {
        Inputs++;
        if (delivered) reached[Delivered]++;
    }

    /// <summary>Runs every reader over a copy of the body (each reads from its start, header first).</summary>
    public void ReadAll(ReadOnlySpan<byte> body)
    {
        reached[Readers]++;
        var input = body.ToArray();
        Read(input, m => reader.ReadJoinReply(m, out _, out _));
        Read(input, m => reader.ReadNewPlayer(m, out _));
        Read(input, m => ServerMessageReader.ReadUdpOffer(m, out _, out _, out _));
        Read(input, reader.ReadPlayerStatus);
        Read(input, m => ServerMessageReader.ReadDamageVerdict(m, out _));
        Read(input, m => ServerMessageReader.ReadRespawn(m));
        Read(input, m => ServerMessageReader.ReadScore(m));
        Read(input, m => reader.ReadNumberedPlaces(m, "fuzz"));
        Read(input, reader.ReadCaptures);
        Read(input, reader.ReadVehiclePoses);
        Read(input, reader.ReadVehicleSpawns);
        Read(input, m => ServerMessageReader.ReadSceneObjectSpawn(m, out _));
        Read(input, m => reader.ReadSceneObjectEffect(m, out _));
        Read(input, reader.ReadDeletions);
        Read(input, reader.ReadSeats);
        Read(input, m => ServerMessageReader.ReadVehicleShot(m, out _));
        Read(input, reader.ReadGrenadeVictims);
        Read(input, m => reader.ReadExplosion(m, out _, out _));
        foreach (var pose in reader.Poses)
        {
            if (!Finite(pose.Position) || MathF.Abs(pose.Rotation.Length() - 1f) > 1e-3f) throw new InvalidOperationException("bad pose read");
        }
        foreach (var status in reader.Statuses)
        {
            if (!Finite(status.Position) || status.Slot is < -1 or > 4) throw new InvalidOperationException("bad status read");
        }
    }

    private static void Read(byte[] input, Action<MsgStream> read)
    {
        // A copy each: disposing a message hands a 128-byte body to the memory pool.
        var copy = (byte[])input.Clone();
        using var msg = MsgStream.Create(copy, copy.Length);
        read(msg);
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
