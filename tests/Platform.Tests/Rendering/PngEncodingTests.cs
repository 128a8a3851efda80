/*
 * Checks PNG output by taking it apart with code that shares nothing with the encoder. Chunks
 * walks the file and verifies each checksum through Crc32, then the main test inflates the IDAT
 * data and compares it byte for byte. Texture row 0 is the bottom one while PNG stores the top row
 * first, so the two odd pixels in opposite corners reveal a flipped or mirrored picture.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Platform.Tests.Rendering;

public sealed class PngEncodingTests
{
    /// <summary>A 3 x 2 picture: its header, chunk checksums and rows, top row first, as RGBA bytes.</summary>
    [Fact]
    public void APictureIsWrittenTopRowFirstWithValidChunks()
    {
        var texture = new Texture2D(3, 2);
        texture.Fill(new Color(0f, 0f, 1f, 1f));
        texture.SetPixel(0, 1, new Color(1f, 0f, 0f, 1f)); // top left
        texture.SetPixel(2, 0, new Color(0f, 1f, 0f, 0.5f)); // bottom right

        var png = texture.EncodeToPng();

        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var chunks = Chunks(png);
        Assert.Equal(new[] { "IHDR", "IDAT", "IEND" }, chunks.Select(c => c.Type));
        var header = chunks[0].Data;
        // IHDR holds width and height as big-endian integers, then bit depth 8 and colour type 6,
        // which is RGBA.
        Assert.Equal((3, 2, 8, 6), (BinaryPrimitives.ReadInt32BigEndian(header), BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(4)), (int)header[8], (int)header[9]));

        using var z = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress);
        using var rows = new MemoryStream();
        z.CopyTo(rows);
        // Each row is 13 bytes: a filter byte of 0, then three pixels of four bytes. The alpha of
        // 0.5 is 127.5 of 255 and is stored as 128.
        Assert.Equal(new byte[]
        {
            0, 255, 0, 0, 255, 0, 0, 255, 255, 0, 0, 255, 255,
            0, 0, 0, 255, 255, 0, 0, 255, 255, 0, 255, 0, 128,
        }, rows.ToArray());
    }

    [Fact]
    public void APictureWithoutPixelsIsRefused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => PngEncoding.Encode(0, 4, (_, _) => Color.White));
    }

    private static List<(string Type, byte[] Data)> Chunks(byte[] png)
    {
        var chunks = new List<(string, byte[])>();
        // Starts behind the 8-byte signature; a chunk is length, type, data and checksum, hence
        // the advance of 12 plus the data length.
        for (int at = 8; at < png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length).ToArray();
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            // The checksum covers type and data but not the length field.
            Assert.Equal(Crc32(png.AsSpan(at + 4, 4 + length)), crc);
            chunks.Add((type, data));
            at += 12 + length;
        }
        return chunks;
    }

    /// <summary>The checksum PNG chunks carry, bit by bit, independent of the encoder's table.</summary>
    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
