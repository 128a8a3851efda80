/*
 * Tests the frame layer in both directions without a socket. Reading tests take frames made by the
 * double's encoder, cut, join or damage them, and feed them to an RpcFrameReader through
 * FrameFixture. Building tests call RpcFrame.Build and check the header, the size limits, and that
 * the double can decode the result. A reader keeps a partial frame between feeds and drops what it
 * holds once a fault ends the stream.
 */
using Google.Protobuf;
using CsCheck;
using K4os.Compression.LZ4;
using Peers.Rpc;
using static Rpc.Tests.Net.Rpc.FrameFixture;

namespace Rpc.Tests.Net.Rpc;

public sealed class RpcFrameReaderTests
{
    [Fact]
    public void AFrameFedOneByteAtATimeIsDeliveredOnce()
    {
        var f = new FrameFixture();
        // Each byte but the last leaves the frame unfinished, which is no fault. Held is 0 at the
        // end because the finished frame has left the buffer.
        foreach (byte b in Push("hello")) Assert.Equal(RpcFrameReader.Fault.None, f.Feed(new[] { b }));
        Assert.Equal("hello", JsonOf(Assert.Single(f.Delivered)));
        Assert.Equal(0, f.Reader.Held);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(5)]
    public void CoalescedFramesAreDeliveredInOrderAndAPartialTailWaits(int tail)
    {
        var f = new FrameFixture();
        var third = Push("third");
        // The header is four bytes, so the tails stop at different points: 0 sends nothing of the
        // third frame, 1 splits its header, 4 ends right after the header, and 5 adds one byte of
        // the body.
        Assert.Equal(RpcFrameReader.Fault.None, f.Feed(Concat(Push("first"), Reply(9, "second"), third[..tail])));
        Assert.Equal(new[] { "first", "second" }, f.Delivered.Select(JsonOf));
        Assert.Equal(9u, f.Delivered[1].response!.id);
        Assert.Equal(RpcFrameReader.Fault.None, f.Feed(third[tail..]));
        Assert.Equal(new[] { "first", "second", "third" }, f.Delivered.Select(JsonOf));
    }

    [Fact]
    public void AnySplitOfAStreamOfFramesDeliversTheSamePackages()
    {
        // The texts are 0, 500, up to 2500 characters long, so the stream mixes an empty text,
        // small packages and packages over 1024 bytes.
        var frames = Enumerable.Range(0, 6).Select(i => Push(new string((char)('a' + i), i * 500))).ToArray();
        var stream = Concat(frames);
        Gen.Int[1, 4000].Array[1, 30].Sample(cuts =>
        {
            // The fixture is made inside the sample because CsCheck may run samples on several
            // threads, and a reader and its list belong to one stream.
            var f = new FrameFixture();
            int at = 0;
            // The cuts may add up to less than the stream. The appended full length takes whatever
            // is left, and Min below keeps a cut from running past the end.
            foreach (int cut in cuts.Append(stream.Length))
            {
                int n = Math.Min(cut, stream.Length - at);
                Assert.Equal(RpcFrameReader.Fault.None, f.Feed(stream.AsSpan(at, n).ToArray()));
                at += n;
                if (at == stream.Length) break;
            }
            Assert.Equal(frames.Length, f.Delivered.Count);
        }, iter: 100);
    }

    [Theory]
    [InlineData(1024, 0)]
    [InlineData(1025, 1)]
    public void PackagesAboveTheThresholdAreCompressed(int size, int flag)
    {
        var encoded = new byte[size];
        Assert.Equal(RpcFrame.BuildResult.Ok, RpcFrame.Build(encoded, Key, out var frame));
        Assert.Equal(flag, frame[3]);
        // The first three bytes hold the body length, high byte first, and leave out the four
        // header bytes. A body of 300 bytes would be written as 0, 1, 44.
        Assert.Equal(frame.Length - 4, (frame[0] << 16) | (frame[1] << 8) | frame[2]);
    }

    [Fact]
    public void FramesTheClientBuildsAreReadByTheDouble()
    {
        Gen.String[0, 3000].Sample(json =>
        {
            var package = new rpc.RpcPackage { request = new rpc.RpcRequest { id = 5, service = "s", method = "m", content = new rpc.Protocol { type = 1, json = json }.ToByteArray() } };
            Assert.Equal(RpcFrame.BuildResult.Ok, RpcFrame.Build(package, Key, out var frame));
            // The double's decoder takes the body without its header, so the four bytes are cut
            // off and the flag among them is passed separately.
            var decoded = WireFrame.DecodeBody(frame[4..], frame[3], Key);
            Assert.Equal(json, Peers.Rpc.Wire.Protocol.Parser.ParseFrom(decoded!.Request.Content).Json);
        }, iter: 100);
    }

    [Fact]
    public void TooLongPackagesAreNotFramed()
    {
        Assert.Equal(RpcFrame.BuildResult.PackageTooLong, RpcFrame.Build(new byte[RpcFrame.MAX_RPC_PACKAGE_LEN], Key, out _));
        // Compressible: sent.
        Assert.Equal(RpcFrame.BuildResult.Ok, RpcFrame.Build(new byte[RpcFrame.MAX_RPC_PACKAGE_LEN - 1], Key, out _));
        // Incompressible: its ciphertext would be refused by the peer, so it is not sent either.
        var noise = new byte[RpcFrame.MAX_RPC_PACKAGE_LEN - 1];
        // The fixed seed gives the same noise on each run, so the outcome cannot depend on a lucky
        // compressible array.
        new Random(3).NextBytes(noise);
        Assert.Equal(RpcFrame.BuildResult.BodyTooLong, RpcFrame.Build(noise, Key, out _));
    }

    /// <summary>
    /// Each row has a name, the bytes and the fault expected. Rows about the cipher or later need a
    /// header that passes, so they are built with WithHeader or Encode, and the LZ4 rows are
    /// encrypted with the right key to get past the cipher. The last row puts a good frame first:
    /// the fault of the second is still what Feed returns.
    /// </summary>
    public static TheoryData<string, byte[], RpcFrameReader.Fault> BrokenFrames()
    {
        var good = Push("x");
        var lz4Bomb = LZ4Bomb();
        return new()
        {
            { "header of 255", WireFrame.WithHeader(new byte[8], 0, 255), RpcFrameReader.Fault.BadHeader },
            { "header with the top bit set", Concat(new byte[] { 0x80, 0, 1, 0 }, new byte[8]), RpcFrameReader.Fault.BadHeader },
            { "body length 524284", WireFrame.WithHeader(new byte[8], 524284, 0), RpcFrameReader.Fault.BadBodyLength },
            { "body not whole words", WireFrame.WithHeader(new byte[10], 0), RpcFrameReader.Fault.BadCipher },
            { "bad length word", WireFrame.WithHeader(WireXxtea.EncryptWithLengthWord(new byte[8], 100, Key), 0), RpcFrameReader.Fault.BadCipher },
            { "wrong key", WireFrame.Encode(Package("x").ToByteArray(), new byte[16]), RpcFrameReader.Fault.BadCipher },
            { "corrupt lz4 block", WireFrame.WithHeader(WireXxtea.Encrypt(new byte[] { 0xF0, 1, 2 }, Key), 1), RpcFrameReader.Fault.BadCompressedBlock },
            { "lz4 output over 1 MiB", WireFrame.WithHeader(WireXxtea.Encrypt(lz4Bomb, Key), 1), RpcFrameReader.Fault.BadCompressedBlock },
            { "empty package", WireFrame.Encode(new byte[] { 0x48, 0x01 }, Key), RpcFrameReader.Fault.EmptyPackage },
            { "good then bad", Concat(good, WireFrame.WithHeader(new byte[8], 0, 7)), RpcFrameReader.Fault.BadHeader },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenFrames))]
    public void BrokenFramesEndTheStream(string name, byte[] bytes, RpcFrameReader.Fault fault)
    {
        var f = new FrameFixture();
        // The name is passed as the message, so a failure tells which row broke. Held must be 0
        // even when bytes remained after the bad frame.
        Assert.True(fault == f.Feed(bytes), name);
        Assert.Equal(0, f.Reader.Held);
    }

    [Fact]
    public void AFrameWithFlagTwoIsReadWithoutDecompression()
    {
        var f = new FrameFixture();
        // Only flag 1 asks for decompression. The body here is plain, so treating any nonzero flag
        // as compressed would fail on it.
        Assert.Equal(RpcFrameReader.Fault.None, f.Feed(Push("plain", flag: 2)));
        Assert.Equal("plain", JsonOf(Assert.Single(f.Delivered)));
    }

    [Fact]
    public void ALargeCompressedFrameRoundTrips()
    {
        var f = new FrameFixture();
        // Eleven characters 40000 times make 440000, well over the compression threshold and still
        // under the 1 MiB allowed after decompression.
        string json = string.Concat(Enumerable.Repeat("{\"k\":12345}", 40000));
        Assert.Equal(RpcFrameReader.Fault.None, f.Feed(Push(json)));
        Assert.Equal(json, JsonOf(Assert.Single(f.Delivered)));
    }

    [Fact]
    public void RandomBytesNeverThrow()
    {
        Gen.Byte.Array[0, 600].Sample(bytes =>
        {
            var f = new FrameFixture();
            // The verdict is ignored on purpose: any fault will do, and only an exception fails
            // the test.
            f.Feed(bytes);
        }, iter: 2000);
    }

    /// <summary>
    /// A long run of equal bytes shrinks to a small block, so the frame passes the length check and
    /// only the limit on the decompressed size can stop it.
    /// </summary>
    private static byte[] LZ4Bomb()
    {
        // A valid block that decodes to 1 MiB and one byte.
        var big = new byte[RpcFrame.MaxDecompressedLength + 1];
        var target = new byte[LZ4Codec.MaximumOutputSize(big.Length)];
        int n = LZ4Codec.Encode(big, 0, big.Length, target, 0, target.Length);
        return target[..n];
    }
}
