/*
 * Checks the hand-written rpc envelope types against fixed bytes, damaged input and the generated
 * protobuf code in Wire. Encoding is compared with golden hex strings, decoding is tried on
 * unknown fields, nested messages and truncated data, and random messages then travel in both
 * directions between the two implementations. The last test covers a contract message, which must
 * keep fields it does not know.
 */
using CsCheck;
using Google.Protobuf;
using Wire = Peers.Rpc.Wire;

namespace Rpc.Tests.Net.Rpc;

public sealed class EnvelopeTests
{
    /// <summary>
    /// A tag is the field number times 8 plus the wire type. In the stamp row, 1a is field 3 with a
    /// length, and 20 is field 4 as a varint, where e8 07 means 0x68 + 7 * 128 = 1000. Empty json
    /// is left out, but a response id of 0 is written as 08 00.
    /// </summary>
    public static TheoryData<string, string> GoldenMessages => new()
    {
        { "protocol json empty", "08 01" },
        { "protocol json text", "08 01 12 01 30" },
        { "protocol pb with stamp", "08 02 1a 02 08 05 20 e8 07" },
        { "request", "0a 11 08 02 12 03 72 70 63 1a 04 74 69 63 6b 22 02 08 01" },
        { "response with id 0", "12 02 08 00" },
        { "response with content", "12 06 08 07 12 02 08 01" },
    };

    [Theory]
    [MemberData(nameof(GoldenMessages))]
    public void MessagesEncodeToTheirGoldenBytes(string name, string hex)
    {
        // The row's name picks the message, and a name without a case throws, so a misspelled row
        // fails.
        byte[] actual = name switch
        {
            "protocol json empty" => new rpc.Protocol { type = 1, json = "" }.ToByteArray(),
            "protocol json text" => new rpc.Protocol { type = 1, json = "0" }.ToByteArray(),
            "protocol pb with stamp" => new rpc.Protocol { type = 2, pb = new byte[] { 8, 5 }, timestamp = 1000 }.ToByteArray(),
            "request" => new rpc.RpcPackage { request = new rpc.RpcRequest { id = 2, service = "rpc", method = "tick", content = new rpc.Protocol { type = 1 }.ToByteArray() } }.ToByteArray(),
            "response with id 0" => new rpc.RpcPackage { response = new rpc.RpcResponse { id = 0 } }.ToByteArray(),
            "response with content" => new rpc.RpcPackage { response = new rpc.RpcResponse { id = 7, content = new byte[] { 8, 1 } } }.ToByteArray(),
            _ => throw new ArgumentException(name),
        };
        // Puts the bytes in the table's form: lower-case pairs separated by spaces.
        Assert.Equal(hex, Convert.ToHexString(actual).ToLowerInvariant().Chunk(2).Select(c => new string(c)).Aggregate((a, b) => a + " " + b));
    }

    [Fact]
    public void AResponseWithoutItsIdIsRefused()
    {
        // Response holding only content (field 2).
        var bytes = new byte[] { 0x12, 0x02, 0x08, 0x01 };
        Assert.Throws<InvalidDataException>(() => rpc.RpcResponse.Parse(bytes));
        // The same kind of response wrapped as field 2 of a package: the nested refusal must reach
        // the caller of the outer Parse.
        var package = new byte[] { 0x12, 0x04, 0x12, 0x02, 0x08, 0x01 };
        Assert.Throws<InvalidDataException>(() => rpc.RpcPackage.Parse(package));
    }

    [Fact]
    public void UnknownFieldsOfEveryWireTypeAreSkipped()
    {
        // type 1, then fields 9 (varint), 10 (fixed64), 11 (bytes), 12 (fixed32), then json "a".
        var bytes = Convert.FromHexString("0801" + "4805" + "510102030405060708" + "5a026869" + "6501020304" + "120161");
        var protocol = rpc.Protocol.Parse(bytes);
        Assert.Equal(1, protocol.type);
        // json comes last, so it reads "a" only if each skip consumed exactly its field: a varint,
        // 8 bytes, a length plus 2 bytes, and 4 bytes.
        Assert.Equal("a", protocol.json);
    }

    [Fact]
    public void FieldsAfterANestedMessageAreReadWhereTheyStand()
    {
        // request{id 5}, an unknown varint field 10, response{id 7}, all inside a larger array.
        var bytes = Convert.FromHexString("ffff" + "0a020805" + "5001" + "12020807" + "ffff");
        // The arguments are offset and length: 14 bytes less two at each end leaves 10. Reading
        // into the ff padding would break the parse.
        var package = rpc.RpcPackage.Parse(bytes, 2, bytes.Length - 4);
        Assert.Equal(5u, package.request!.id);
        Assert.Equal(7u, package.response!.id);
        // Three bytes are 0a 02 08: the nested message claims two bytes and only one is left.
        Assert.ThrowsAny<Exception>(() => rpc.RpcPackage.Parse(bytes, 2, 3));
    }

    /// <summary>
    /// In the second row the length says 5 but three bytes follow. The exception type is left open;
    /// what counts is that no package is returned.
    /// </summary>
    [Theory]
    [InlineData("0a")]          // a field without its length
    [InlineData("0a05080112")]  // a nested message cut short
    [InlineData("12020801ff")]  // a tag cut short
    [InlineData("08")]          // a varint cut short
    public void MalformedPackagesThrowInsteadOfMisreading(string hex)
    {
        Assert.ThrowsAny<Exception>(() => rpc.RpcPackage.Parse(Convert.FromHexString(hex)));
    }

    [Fact]
    public void EnvelopesAgreeWithTheServerDoublesGeneratedCode()
    {
        // The stamp covers negative numbers as well, and strings and arrays may be empty, where
        // encoders tend to differ.
        var gen = Gen.Select(Gen.UInt[0, 1 << 24], Gen.String[Gen.Char.AlphaNumeric, 0, 20], Gen.String[Gen.Char.AlphaNumeric, 0, 20],
            Gen.Int[0, 3], Gen.String, Gen.Byte.Array[0, 40], Gen.Int);
        gen.Sample((id, service, method, type, json, pb, stamp) =>
        {
            var protocol = new rpc.Protocol { type = type, json = json, pb = pb, timestamp = stamp };
            // First direction: our encoder writes and the generated parser reads, with the
            // protocol nested as the request's content bytes.
            var ours = new rpc.RpcPackage { request = new rpc.RpcRequest { id = id, service = service, method = method, content = protocol.ToByteArray() } }.ToByteArray();
            var theirs = Wire.RpcPackage.Parser.ParseFrom(ours);
            var content = Wire.Protocol.Parser.ParseFrom(theirs.Request.Content);
            Assert.Equal((id, service, method), (theirs.Request.Id, theirs.Request.Service, theirs.Request.Method));
            Assert.Equal((type, json, stamp), (content.Type, content.Json, content.Timestamp));
            Assert.Equal(pb, content.Pb.ToByteArray());

            // Second direction: the generated code writes the reply, reusing the content it
            // decoded, and our parser reads it.
            var reply = new Wire.RpcPackage { Response = new Wire.RpcResponse { Id = id, Content = content.ToByteString() } }.ToByteArray();
            var back = rpc.RpcPackage.Parse(reply);
            Assert.Equal(id, back.response!.id);
            var decoded = rpc.Protocol.Parse(back.response.content ?? Array.Empty<byte>());
            Assert.Equal((type, json, stamp), (decoded.type, decoded.json, decoded.timestamp));
            // An empty pb may come back as null, which counts as the same.
            Assert.Equal(pb, decoded.pb ?? Array.Empty<byte>());
        }, iter: 300);
    }

    [Fact]
    public void ContractsKeepFieldsTheyDoNotKnow()
    {
        // PlayerBaseInfo with ret 0, uuid "7" and an unknown field 99.
        var bytes = new rpc.PlayerBaseInfo { Uuid = "7" }.ToByteArray().Concat(new byte[] { 0x98, 0x06, 0x2a }).ToArray();
        // 98 06 is the tag 99 * 8 + 0 = 792 as a varint, and 2a is its value, 42.
        var info = RpcClient.Decode<rpc.PlayerBaseInfo>(bytes);
        Assert.Equal("7", info.Uuid);
        // Comparing the bytes shows that field 99 was kept and written back, which checking Uuid
        // alone would miss.
        Assert.Equal(bytes, RpcClient.Encode(info));
    }
}
