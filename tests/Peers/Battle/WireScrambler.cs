namespace Peers.Battle;

/// <summary>
/// The battle link's byte scrambling, written apart from the game's: position p is rotated
/// left by 1 + p mod 7 bits (one bit at a time here) and XORed with key byte p mod 8.
/// </summary>
public static class WireScrambler
{
    public static void Scramble(Span<byte> data, byte[] key)
    {
        for (int p = 0; p < data.Length; p++)
        {
            uint b = data[p];
            for (int turn = 0; turn <= p % 7; turn++)
            {
                b = ((b << 1) | (b >> 7)) & 0xFF;
            }
            data[p] = (byte)(b ^ key[p % 8]);
        }
    }

    public static void Unscramble(Span<byte> data, byte[] key)
    {
        for (int p = 0; p < data.Length; p++)
        {
            uint b = (uint)(data[p] ^ key[p % 8]);
            for (int turn = 0; turn <= p % 7; turn++)
            {
                b = ((b >> 1) | (b << 7)) & 0xFF;
            }
            data[p] = (byte)b;
        }
    }
}
