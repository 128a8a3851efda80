using Game.Net;
using Google.Protobuf;
using Peers.Rpc;
using Rpc.Tests.Net.Rpc;

namespace Bench.Rpc;

/// <summary>
/// Fuzz targets of the RPC decoders: each takes any input and throws only when a decoder fails
/// in a way other than refusing the input with its own error.
/// </summary>
public static class RpcFuzzTargets
{
    private static readonly byte[] Key = System.Text.Encoding.ASCII.GetBytes("k7m2q9x4w1z8r5t3v6y0pb");

    private static readonly MessageParser[] ContractParsers = RpcDecoderChain.ContractParsers;

    private static RpcDecoderChain? rawChain;
    private static RpcDecoderChain? framedChain;

    /// <summary>The targets of the shared fuzz command.</summary>
    public static IEnumerable<Bench.Fuzz.FuzzTarget> All =>
    [
        new("rpc-frame-reader", FrameReader, 600) { Setup = () => rawChain = new RpcDecoderChain(Key), Reach = () => ReachOf(rawChain!) },
        new("rpc-framed", Framed, 1400) { Setup = () => framedChain = new RpcDecoderChain(Key), Reach = () => ReachOf(framedChain!) },
        new("rpc-envelope", Envelope, 300),
        new("rpc-contracts", Contracts, 300),
        new("rpc-match-push", MatchPush, 300),
    ];

    /// <summary>The receive side of a connection: random bytes, which the frame checks stop almost always.</summary>
    public static void FrameReader(byte[] input) => rawChain!.Feed(input);

    /// <summary>Frames valid on the outside around random or mutated bodies, through every decoder behind the checks.</summary>
    public static void Framed(byte[] input) => framedChain!.Feed(WireFuzzFrames.Frame(input, Key));

    private static Bench.Fuzz.FuzzReach ReachOf(RpcDecoderChain chain) => new(RpcDecoderChain.Stages, chain.Reached);

    public static void Envelope(byte[] input)
    {
        try
        {
            rpc.RpcPackage.Parse(input);
        }
        catch (Exception e) when (e is InvalidProtocolBufferException or InvalidDataException)
        {
        }
        try
        {
            rpc.Protocol.Parse(input);
        }
        catch (InvalidProtocolBufferException)
        {
        }
    }

    /// <summary>The first byte picks the contract, the rest is its input.</summary>
    public static void Contracts(byte[] input)
    {
        if (input.Length == 0) return;
        var parser = ContractParsers[input[0] % ContractParsers.Length];
        try
        {
            parser.ParseFrom(input, 1, input.Length - 1);
        }
        catch (InvalidProtocolBufferException)
        {
        }
    }

    public static void MatchPush(byte[] input)
    {
        var record = MathOK.FromJson(System.Text.Encoding.UTF8.GetString(input), out string reason);
        if (record == null && reason.Length == 0) throw new InvalidOperationException("refused without a reason");
    }
}
