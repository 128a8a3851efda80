/*
 * Enciphers and deciphers byte strings with XXTEA, holding no state between calls. Encrypt packs
 * the bytes into words, appends the length, runs the cipher in place and unpacks the words;
 * Decrypt goes the other way and uses the recovered length word both to check the result and to
 * cut off padding. Both directions share the packing, key and Mix helpers, so a change to one of
 * these affects both.
 */
using System.Buffers.Binary;

namespace Peers.Rpc;

/// <summary>The double's own XXTEA for byte strings (length word appended, little-endian words, 16-byte key).</summary>
public static class WireXxtea
{
    private const uint Delta = 0x9E3779B9;

    public static byte[] Encrypt(byte[] data, byte[] key)
    {
        // Empty input is handed back as it is, with no length word; Decrypt answers null for it.
        if (data.Length == 0) return data;
        var v = ToWords(data, true);
        BlockEncrypt(v, KeyWords(key));
        return ToBytes(v, v.Length * 4);
    }

    /// <summary>Enciphers with a length word of the caller's choosing (a fault: it need not match the data).</summary>
    public static byte[] EncryptWithLengthWord(byte[] data, uint lengthWord, byte[] key)
    {
        var v = ToWords(data, true);
        v[^1] = lengthWord;
        BlockEncrypt(v, KeyWords(key));
        return ToBytes(v, v.Length * 4);
    }

    /// <summary>Null when the ciphertext is not whole words of at least two, or its length word does not fit.</summary>
    public static byte[]? Decrypt(byte[] data, byte[] key)
    {
        // The shortest ciphertext is one data word plus the length word, 8 bytes.
        if (data.Length < 8 || data.Length % 4 != 0) return null;
        var v = ToWords(data, false);
        BlockDecrypt(v, KeyWords(key));
        int n = (v.Length - 1) * 4;
        uint m = v[^1];
        // Padding is at most three bytes. With three words n is 8, so only lengths 5 to 8 pass; a
        // wrong key usually yields a word outside that range and so null.
        if (m > n || m < n - 3) return null;
        return ToBytes(v, (int)m);
    }

    private static uint[] ToWords(byte[] data, bool withLength)
    {
        // Rounds up to whole words: 5 bytes fill two, the last three bytes of the second staying
        // zero.
        int n = (data.Length + 3) / 4;
        var v = new uint[withLength ? n + 1 : n];
        for (int i = 0; i < data.Length; i++) v[i >> 2] |= (uint)data[i] << ((i & 3) << 3);
        if (withLength) v[n] = (uint)data.Length;
        return v;
    }

    private static byte[] ToBytes(uint[] v, int length)
    {
        var bytes = new byte[length];
        for (int i = 0; i < length; i++) bytes[i] = (byte)(v[i >> 2] >> ((i & 3) << 3));
        return bytes;
    }

    private static uint[] KeyWords(byte[] key)
    {
        // A shorter key is filled up with zeros, and bytes after the sixteenth are ignored.
        var padded = new byte[16];
        Array.Copy(key, padded, Math.Min(16, key.Length));
        var k = new uint[4];
        for (int i = 0; i < 4; i++) k[i] = BinaryPrimitives.ReadUInt32LittleEndian(padded.AsSpan(i * 4));
        return k;
    }

    private static uint Mix(uint sum, uint y, uint z, int p, uint e, uint[] k) =>
        (((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (k[(p & 3) ^ e] ^ z));

    private static void BlockEncrypt(uint[] v, uint[] k)
    {
        int n = v.Length - 1;
        if (n < 1) return;
        uint z = v[n], sum = 0;
        // Short input gets more rounds: 2 words take 32, while 53 or more take 6.
        for (int q = 6 + 52 / (n + 1); q > 0; q--)
        {
            sum += Delta;
            uint e = (sum >> 2) & 3;
            for (int p = 0; p <= n; p++)
            {
                // The right neighbour wraps round at the end to v[0], which this round has already
                // changed; z is the word just written.
                uint y = v[p == n ? 0 : p + 1];
                z = v[p] += Mix(sum, y, z, p, e, k);
            }
        }
    }

    private static void BlockDecrypt(uint[] v, uint[] k)
    {
        int n = v.Length - 1;
        if (n < 1) return;
        uint y = v[0];
        // Starts at the sum where encryption stopped, wrapped to 32 bits, and counts down to zero,
        // which gives the same number of rounds.
        for (uint sum = (uint)(6 + 52 / (n + 1)) * Delta; sum != 0; sum -= Delta)
        {
            uint e = (sum >> 2) & 3;
            // Goes from the last word to the first, so each word is restored with the same
            // neighbour values that enciphered it.
            for (int p = n; p >= 0; p--)
            {
                uint z = v[p == 0 ? n : p - 1];
                y = v[p] -= Mix(sum, y, z, p, e, k);
            }
        }
    }
}
