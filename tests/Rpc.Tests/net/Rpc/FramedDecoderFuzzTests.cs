using CsCheck;
using Peers.Rpc;
using static Rpc.Tests.Net.Rpc.FrameFixture;

namespace Rpc.Tests.Net.Rpc;

/// <summary>
/// Frames the double builds valid on the outside around random or mutated bodies: they pass the
/// header and length checks, so the cipher, LZ4, the envelope, the content, every contract and the
/// match push all see random input. A bounded run; the bench's fuzz command runs it for longer.
/// </summary>
public sealed class FramedDecoderFuzzTests
{
    [Fact]
    public void RandomBodiesInsideGoodFramesReachEveryDecoderAndNoneThrows()
    {
        var chain = new RpcDecoderChain(Key);
        var faults = new Dictionary<RpcFrameReader.Fault, int>();

        Gen.Byte.Array[0, 700].Sample(input =>
        {
            var fault = chain.Feed(WireFuzzFrames.Frame(input, Key));
            faults[fault] = faults.GetValueOrDefault(fault) + 1;
            Assert.NotEqual(RpcFrameReader.Fault.BadHeader, fault);
            Assert.NotEqual(RpcFrameReader.Fault.BadBodyLength, fault);
        }, iter: 4000, threads: 1);

        // Every frame opens; each later decoder gets a fair share of the inputs.
        Assert.Equal(chain.Inputs, chain.Reached(RpcDecoderChain.Cipher));
        double Share(int stage) => (double)chain.Reached(stage) / chain.Inputs;
        Assert.InRange(Share(RpcDecoderChain.Lz4), 0.2, 0.5);
        Assert.InRange(Share(RpcDecoderChain.Envelope), 0.6, 1.0);
        Assert.InRange(Share(RpcDecoderChain.Content), 0.4, 1.0);
        Assert.InRange(Share(RpcDecoderChain.Contract), 0.08, 1.0);
        Assert.InRange(Share(RpcDecoderChain.MatchPush), 0.08, 1.0);
        Assert.True(faults.GetValueOrDefault(RpcFrameReader.Fault.BadCompressedBlock) > 0, "no random block reached LZ4");
        Assert.True(faults.GetValueOrDefault(RpcFrameReader.Fault.None) > chain.Inputs / 2, "too few frames were delivered");
    }

    [Fact]
    public void OverTheLinkEachGoodFrameReachesTheClientOrClosesTheLinkWhichThenReconnects()
    {
        using var f = new RpcLinkFixture();
        var client = RpcLinkFixture.Client;
        int matchErrors = 0, survived = 0, closed = 0;
        RpcHooks.ShowDialog = (_, _) => { };
        RpcHooks.StartMatch = _ => { };
        client.MatchFailed += () => matchErrors++;

        RpcDoubleSession? session = null;
        Gen.Byte.Array[0, 400].Sample(input =>
        {
            if (session == null || !client.IsConnected)
            {
                // The double's side of the new connection: one it accepted after the last.
                int last = session?.Index ?? -1;
                f.Connect();
                Assert.True(f.WaitFor(() => (session = f.Server.Sessions.LastOrDefault(s => s.Index > last && !s.IsClosed)) != null), "the double has no new session");
                Assert.True(f.WaitFor(() => client.IsConnected), "the client did not reconnect");
            }
            // Match pushes are read only while a match is asked for.
            client.IsMatching = true;
            int before = matchErrors;

            session!.SendRaw(WireFuzzFrames.Frame(input, f.Server.Key));
            f.Server.PushMatchError(session.Index);

            // The link keeps its order: the error push after the frame shows the frame was taken.
            Assert.True(f.WaitFor(() => matchErrors > before || !client.IsConnected), "the client neither took the frame nor closed the link");
            if (client.IsConnected) survived++;
            else closed++;
        }, iter: 150, threads: 1);

        Assert.True(survived > 20, "too few frames were taken: " + survived);
        Assert.True(closed > 5, "too few frames closed the link: " + closed);
    }

    [Fact]
    public void RandomBytesAloneStopAtTheFrameChecks()
    {
        // What the frames above are for: raw random input almost never gets past the header.
        var chain = new RpcDecoderChain(Key);
        Gen.Byte.Array[0, 600].Sample(input => { chain.Feed(input); }, iter: 2000, threads: 1);
        Assert.True(chain.Reached(RpcDecoderChain.Envelope) < chain.Inputs / 100);
    }
}
