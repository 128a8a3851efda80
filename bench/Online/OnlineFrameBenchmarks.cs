using BenchmarkDotNet.Attributes;
using Game.Net;
using Platform;

namespace Bench.Online;

/// <summary>
/// The client's frame with 16 other soldiers: offline (no session, the soldiers standing) as the
/// baseline, and online, where the server relays every remote player's state at 10 Hz (a merged
/// status list every third frame at 30 frames per second). Compare the cases of one run: the
/// difference over the player count is the cost of one remote player's sync.
/// </summary>
[MemoryDiagnoser]
public class OnlineFrameBenchmarks
{
    /// <summary>Frames between two relayed status lists: 10 Hz at 30 frames per second.</summary>
    private const int STATUS_EVERY = 3;

    [Params(4, 16)]
    public int RemotePlayers;

    [Params(false, true)]
    public bool Online;

    private OnlineBattleWorld world = null!;
    private byte[][] statusBodies = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        world = new OnlineBattleWorld(RemotePlayers, online: Online);
        // Bodies made up front: in the game the receive thread wraps them, not the main thread.
        statusBodies = new byte[8][];
        for (int k = 0; k < statusBodies.Length; k++)
        {
            var msg = MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.player_status);
            for (int i = 0; i < RemotePlayers; i++)
            {
                float x = (i % 2 == 0 ? -20f : 20f) + k * 0.3f;
                msg.WriteByte((byte)OnlineBattleWorld.RemoteId(i))
                    .WriteFloat(x).WriteFloat(0f).WriteFloat(i)
                    .WriteShortFloat(0f).WriteShortFloat(0f).WriteShortFloat(1f)
                    .WriteShortFloat(0f).WriteShortFloat(1f)
                    .WriteInt32(0)
                    .WriteByte(0);
            }
            msg.WriteByte(0);
            statusBodies[k] = msg.stream.buffer!.AsSpan(0, msg.stream.Length).ToArray();
            msg.Dispose();
        }
        for (int i = 0; i < 90; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void Frame()
    {
        if (Online && frame % STATUS_EVERY == 0)
        {
            var body = statusBodies[frame / STATUS_EVERY % statusBodies.Length];
            world.Udp.Receive(body, body.Length);
        }
        frame++;
        world.Host.Step();
        world.Service();
    }
}
