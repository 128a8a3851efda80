using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Game.Net;

/// <summary>
/// XXTEA over byte strings: the plaintext's length is appended as a final little-endian word,
/// bytes are taken as little-endian 32-bit words and the key as 16 bytes (cut or zero-padded).
/// </summary>
public static class Xxtea
{
    private const uint Delta = 0x9E3779B9;

    /// <summary>The ciphertext length of a plaintext: whole words plus the length word.</summary>
    public static int CipherLength(int plainLength) => plainLength == 0 ? 0 : ((plainLength + 3) / 4 + 1) * 4;

    public static byte[] Encrypt(ReadOnlySpan<byte> plain, ReadOnlySpan<byte> key)
    {
        var output = new byte[CipherLength(plain.Length)];
        Encrypt(plain, key, output);
        return output;
    }

    /// <summary>Encrypts into <paramref name="output"/>, which must hold <see cref="CipherLength"/> bytes; returns that length.</summary>
    public static int Encrypt(ReadOnlySpan<byte> plain, ReadOnlySpan<byte> key, Span<byte> output)
    {
        if (plain.Length == 0) return 0;
        int length = CipherLength(plain.Length);
        if (output.Length < length) throw new ArgumentException("The output is too small for the ciphertext.", nameof(output));
        output = output[..length];
        plain.CopyTo(output);
        output[plain.Length..^4].Clear();
        var words = Words(output);
        words[^1] = (uint)plain.Length;
        Span<uint> k = stackalloc uint[4];
        KeyWords(key, k);
        EncryptWords(words, k);
        return length;
    }

    /// <summary>
    /// Decrypts a ciphertext; null when it cannot be one (not whole words, fewer than two words)
    /// or when the stored length does not fit it.
    /// </summary>
    public static byte[]? Decrypt(ReadOnlySpan<byte> cipher, ReadOnlySpan<byte> key)
    {
        var work = cipher.ToArray();
        int length = DecryptInPlace(work, key);
        if (length < 0) return null;
        return length == work.Length ? work : work.AsSpan(0, length).ToArray();
    }

    /// <summary>Decrypts in place and returns the plaintext's length, or -1 when the ciphertext is not valid.</summary>
    public static int DecryptInPlace(Span<byte> cipher, ReadOnlySpan<byte> key)
    {
        if (cipher.Length < 8 || cipher.Length % 4 != 0) return -1;
        var words = Words(cipher);
        Span<uint> k = stackalloc uint[4];
        KeyWords(key, k);
        DecryptWords(words, k);
        uint stored = words[^1];
        int room = cipher.Length - 4;
        // The padding of the last data word is at most 3 bytes.
        if (stored > (uint)room || stored + 3 < (uint)room) return -1;
        return (int)stored;
    }

    private static Span<uint> Words(Span<byte> bytes)
    {
        if (!BitConverter.IsLittleEndian) throw new PlatformNotSupportedException("XXTEA here assumes a little-endian processor.");
        return MemoryMarshal.Cast<byte, uint>(bytes);
    }

    private static void KeyWords(ReadOnlySpan<byte> key, Span<uint> k)
    {
        Span<byte> padded = stackalloc byte[16];
        padded.Clear();
        key[..Math.Min(16, key.Length)].CopyTo(padded);
        for (int i = 0; i < 4; i++) k[i] = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(padded[(i * 4)..]);
    }

    // The word loops index through refs: these run over every byte of every frame.
    private static void EncryptWords(Span<uint> v, ReadOnlySpan<uint> key)
    {
        int n = v.Length - 1;
        ref uint w = ref MemoryMarshal.GetReference(v);
        ref uint k = ref MemoryMarshal.GetReference(key);
        uint z = Unsafe.Add(ref w, n), y, sum = 0;
        int rounds = 6 + 52 / (n + 1);
        while (rounds-- > 0)
        {
            sum = unchecked(sum + Delta);
            uint e = (sum >> 2) & 3;
            int p;
            for (p = 0; p < n; p++)
            {
                y = Unsafe.Add(ref w, p + 1);
                ref uint slot = ref Unsafe.Add(ref w, p);
                z = slot = unchecked(slot + ((((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (Unsafe.Add(ref k, (p & 3) ^ (int)e) ^ z))));
            }
            y = w;
            ref uint last = ref Unsafe.Add(ref w, n);
            z = last = unchecked(last + ((((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (Unsafe.Add(ref k, (p & 3) ^ (int)e) ^ z))));
        }
    }

    private static void DecryptWords(Span<uint> v, ReadOnlySpan<uint> key)
    {
        int n = v.Length - 1;
        ref uint w = ref MemoryMarshal.GetReference(v);
        ref uint k = ref MemoryMarshal.GetReference(key);
        uint z, y = w;
        int rounds = 6 + 52 / (n + 1);
        uint sum = unchecked((uint)rounds * Delta);
        while (sum != 0)
        {
            uint e = (sum >> 2) & 3;
            int p;
            for (p = n; p > 0; p--)
            {
                z = Unsafe.Add(ref w, p - 1);
                ref uint slot = ref Unsafe.Add(ref w, p);
                y = slot = unchecked(slot - ((((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (Unsafe.Add(ref k, (p & 3) ^ (int)e) ^ z))));
            }
            z = Unsafe.Add(ref w, n);
            y = w = unchecked(w - ((((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (Unsafe.Add(ref k, (p & 3) ^ (int)e) ^ z))));
            sum = unchecked(sum - Delta);
        }
    }
}
