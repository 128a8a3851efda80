/*
 * Feeds random bytes and text to the envelope, contract and match push decoders. Input that
 * decodes is encoded and decoded again where the type allows it, and both results must agree;
 * refused input must fail in the decoder's declared way. An exception of another type escapes the
 * catch and fails the sample.
 */
using CsCheck;
using Google.Protobuf;

namespace Rpc.Tests.Net.Rpc;

/// <summary>Random input to every decoder of the link: it is refused with the decoder's own error, never anything worse.</summary>
public sealed class DecoderFuzzTests
{
    private static readonly MessageParser[] ContractParsers = RpcDecoderChain.ContractParsers;

    [Fact]
    public void TheEnvelopeDecoderRefusesGarbageWithItsOwnErrors()
    {
        Gen.Byte.Array[0, 200].Sample(bytes =>
        {
            try
            {
                var package = rpc.RpcPackage.Parse(bytes);
                // Whatever decodes re-encodes to something that decodes the same.
                var again = rpc.RpcPackage.Parse(package.ToByteArray());
                Assert.Equal(package.request?.id, again.request?.id);
                // Missing content and empty content count as equal, so null is turned into an
                // empty array on both sides.
                Assert.Equal(package.response?.content ?? Array.Empty<byte>(), again.response?.content ?? Array.Empty<byte>());
                rpc.Protocol.Parse(bytes);
            }
            catch (Exception e) when (e is InvalidProtocolBufferException or InvalidDataException)
            {
            }
        }, iter: 5000);
    }

    [Fact]
    public void EveryContractDecoderRefusesGarbageWithItsOwnErrors()
    {
        // A pinned count: adding or removing a contract parser fails here until the number is
        // updated.
        Assert.Equal(18, ContractParsers.Length);
        // Both bounds are inclusive, hence the - 1 to keep the index inside the array.
        Gen.Select(Gen.Int[0, ContractParsers.Length - 1], Gen.Byte.Array[0, 100]).Sample((which, bytes) =>
        {
            try
            {
                var message = ContractParsers[which].ParseFrom(bytes);
                Assert.Equal(message, ContractParsers[which].ParseFrom(message.ToByteArray()));
            }
            catch (InvalidProtocolBufferException)
            {
            }
        }, iter: 5000);
    }

    [Fact]
    public void TheMatchPushReaderRefusesGarbageWithAReason()
    {
        Gen.String.Sample(text =>
        {
            var record = MathOK.FromJson(text, out string reason);
            // A null record is acceptable only with a reason to report.
            Assert.True(record != null || reason.Length > 0);
        }, iter: 2000);
        // Unknown keys are ignored, while a port of 1e99 gives null and not an exception.
        Assert.NotNull(MathOK.FromJson("{\"ip\":\"127.0.0.1\",\"port\":1,\"extra\":[1]}", out _));
        Assert.Null(MathOK.FromJson("{\"port\":1e99}", out _));
    }
}
