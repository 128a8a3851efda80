/*
 * Builds a complete PNG in memory, asking the callback for each pixel once. Encode writes the
 * signature, then the header, the compressed rows and the end marker, in the order the format
 * demands. Each part passes through WriteChunk, which frames it with a length and a checksum
 * computed by Crc from a table built once.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Platform;

/// <summary>Writes pictures as PNG files: 8-bit RGBA, one zlib stream, no filtering.</summary>
public static class PngEncoding
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>The PNG bytes of a picture whose pixels are given row by row, bottom row first (as textures store them).</summary>
    public static byte[] Encode(int width, int height, Func<int, int, Color> pixel)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a picture of {width} x {height} has no pixels");
        using var output = new MemoryStream();
        output.Write(Signature);

        // Bytes 10 to 12 stay zero, selecting the standard compression and filter methods and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(output, "IHDR", header);

        using (var raw = new MemoryStream())
        {
            // This stream must be disposed before raw is read, because disposal writes the last
            // compressed data and the zlib checksum; leaveOpen keeps raw open past that point.
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            {
                // One filter byte plus four per pixel, so width 2 needs 9 bytes. The buffer is
                // reused, as every byte is rewritten for each row.
                var row = new byte[1 + width * 4];
                // PNG rows run top to bottom.
                for (int y = height - 1; y >= 0; y--)
                {
                    row[0] = 0; // no filter
                    for (int x = 0; x < width; x++)
                    {
                        var c = pixel(x, y);
                        int i = 1 + x * 4;
                        row[i] = Channel(c.R);
                        row[i + 1] = Channel(c.G);
                        row[i + 2] = Channel(c.B);
                        row[i + 3] = Channel(c.A);
                    }
                    z.Write(row);
                }
            }
            WriteChunk(output, "IDAT", raw.ToArray());
        }
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    /// <summary>
    /// NaN is replaced first because Clamp would let it through. Then 0.5 becomes 127.5 and rounds
    /// to 128, and 2 becomes 255.
    /// </summary>
    private static byte Channel(float v) => (byte)MathF.Round(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f);

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        // The checksum covers type and data but not the length; passing the first result into the
        // second call equals one run over both arrays joined.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    private static uint Crc(uint crc, byte[] bytes)
    {
        foreach (var b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Each entry is its index after eight shift steps: 128 reaches 1 after seven, and the eighth
    /// yields 0xEDB88320.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
