using Game.Net;
using Google.Protobuf;

namespace Rpc.Tests.Net.Rpc;

/// <summary>
/// The client's decoders in the order a received frame meets them (frame checks, XXTEA, LZ4, the
/// envelope, the reply or push content, the contracts, the match push), counting the inputs that
/// reached each. A decoder may refuse an input with its own error; anything else escapes as a fault.
/// Shared with the bench's fuzz command, which runs it for longer.
/// </summary>
public sealed class RpcDecoderChain
{
    public static readonly string[] Stages = ["cipher", "lz4", "envelope", "content", "contract", "match-push"];

    public const int Cipher = 0;
    public const int Lz4 = 1;
    public const int Envelope = 2;
    public const int Content = 3;
    public const int Contract = 4;
    public const int MatchPush = 5;

    /// <summary>The decoders of every contract the client knows.</summary>
    public static readonly MessageParser[] ContractParsers = rpc.RpcContractsReflection.Descriptor.MessageTypes
        .Concat(qelvix.QelvixTestReflection.Descriptor.MessageTypes)
        .Select(t => t.Parser).ToArray();

    private readonly RpcFrameReader reader;
    private readonly long[] reached = new long[Stages.Length];
    private readonly bool[] hit = new bool[Stages.Length];
    private int delivered;

    public RpcDecoderChain(byte[] key)
    {
        reader = new RpcFrameReader(key);
    }

    public long Inputs { get; private set; }

    /// <summary>Inputs that reached the stage (an index into <see cref="Stages"/>).</summary>
    public long Reached(int stage) => reached[stage];

    /// <summary>Feeds one input as a fresh stream; the reader's verdict on it.</summary>
    public RpcFrameReader.Fault Feed(byte[] bytes)
    {
        Inputs++;
        reader.Reset();
        Array.Clear(hit);
        delivered = 0;
        var fault = reader.Feed(bytes, Deliver);
        bool opened = delivered > 0 || fault is RpcFrameReader.Fault.BadCipher or RpcFrameReader.Fault.BadCompressedBlock
            or RpcFrameReader.Fault.BadPackage or RpcFrameReader.Fault.EmptyPackage;
        if (opened) hit[Cipher] = true;
        if (opened && bytes[3] == 1 && fault != RpcFrameReader.Fault.BadCipher) hit[Lz4] = true;
        if (delivered > 0 || fault is RpcFrameReader.Fault.BadPackage or RpcFrameReader.Fault.EmptyPackage) hit[Envelope] = true;
        for (int i = 0; i < hit.Length; i++)
        {
            if (hit[i]) reached[i]++;
        }
        return fault;
    }

    private void Deliver(rpc.RpcPackage package)
    {
        delivered++;
        if (package.response is { } response)
        {
            if (Protocol(response.content) is { } reply) Payload(reply, isMatchPush: false);
        }
        else if (package.request is { } request && Protocol(request.content) is { } push)
        {
            Payload(push, isMatchPush: request.service.StartsWith('l') && request.method == "T1_ParkourMatchSuccess");
        }
    }

    private rpc.Protocol? Protocol(byte[]? content)
    {
        hit[Content] = true;
        try
        {
            return rpc.Protocol.Parse(content ?? Array.Empty<byte>());
        }
        catch (Exception e) when (e is InvalidProtocolBufferException or InvalidDataException)
        {
            return null;
        }
    }

    private void Payload(rpc.Protocol protocol, bool isMatchPush)
    {
        if (protocol.type == 2 && protocol.pb is { Length: > 0 } pb)
        {
            hit[Contract] = true;
            foreach (var parser in ContractParsers)
            {
                try
                {
                    parser.ParseFrom(pb);
                }
                catch (InvalidProtocolBufferException)
                {
                }
            }
        }
        if (isMatchPush && protocol.type == 1)
        {
            hit[MatchPush] = true;
            var record = MathOK.FromJson(protocol.json, out string reason);
            if (record == null && reason.Length == 0) throw new InvalidOperationException("a match push was refused without a reason");
        }
    }
}
