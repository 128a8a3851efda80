namespace Game.Net;

/// <summary>
/// The battle link's byte scrambling: each byte is rotated left by (n mod 7) + 1 bits, n being
/// its position from <c>offset</c>, and XORed with byte n mod 8 of an 8-byte key. Bodies the
/// client sends use the encode key, bodies it receives the decode key (both from
/// <see cref="BattleLinkSettings"/>). No state carries from one body to the next.
/// </summary>
public static class XOREncrypt
{
    public static ReadOnlySpan<byte> key_encode => BattleLinkSettings.Current.KeyEncode;

    public static ReadOnlySpan<byte> key_decode => BattleLinkSettings.Current.KeyDecode;

    /// <summary>Scrambles <c>data[offset..size)</c> in place; <paramref name="size"/> is an end index.</summary>
    public static void Encrypt(byte[] data, int size, int offset)
    {
        var span = Range(data, size, offset);
        if (!span.IsEmpty)
        {
            Scramble(span, key_encode);
        }
    }

    /// <summary>The inverse of <see cref="Encrypt"/> over the same range, with the decode key.</summary>
    public static void Decrypt(byte[] data, int size, int offset)
    {
        var span = Range(data, size, offset);
        if (!span.IsEmpty)
        {
            Unscramble(span, key_decode);
        }
    }

    /// <summary>Rotates and XORs every byte of <paramref name="data"/>, the first byte being position 0.</summary>
    public static void Scramble(Span<byte> data, ReadOnlySpan<byte> key)
    {
        CheckKey(key);
        for (int n = 0; n < data.Length; n++)
        {
            int k = n % 7 + 1;
            int b = data[n];
            data[n] = (byte)(((b << k) | (b >> (8 - k))) ^ key[n & 7]);
        }
    }

    /// <summary>The inverse of <see cref="Scramble"/> with the same key.</summary>
    public static void Unscramble(Span<byte> data, ReadOnlySpan<byte> key)
    {
        CheckKey(key);
        for (int n = 0; n < data.Length; n++)
        {
            int k = n % 7 + 1;
            int c = data[n] ^ key[n & 7];
            data[n] = (byte)((c >> k) | (c << (8 - k)));
        }
    }

    private static void CheckKey(ReadOnlySpan<byte> key)
    {
        if (key.Length != 8)
        {
            throw new ArgumentException("a scrambling key is 8 bytes", nameof(key));
        }
    }

    // An empty or inverted range, or one that leaves the array, processes nothing rather than
    // scrambling part of a body.
    private static Span<byte> Range(byte[]? data, int size, int offset)
    {
        if (data == null || offset < 0 || offset >= size || size > data.Length)
        {
            return Span<byte>.Empty;
        }
        return data.AsSpan(offset, size - offset);
    }
}
