namespace Game.Net;

/// <summary>Bit operations whose results (all but <see cref="BitIsZero"/>) keep only their low 31 bits, so they are never negative.</summary>
public static class LuaBits
{
    private const int Low31 = 0x7FFF_FFFF;

    public static int AND(int a, int b) => (a & b) & Low31;

    public static int OR(int a, int b) => (a | b) & Low31;

    public static int NOT(int a) => ~a & Low31;

    public static int XOR(int a, int b) => (a ^ b) & Low31;

    /// <summary>Shifts right by <paramref name="bit_num"/> mod 32, keeping the sign while shifting.</summary>
    public static int SHIFTR(int a, int bit_num) => (a >> (bit_num & 31)) & Low31;

    public static int SHIFTL(int a, int bit_num) => (a << (bit_num & 31)) & Low31;

    public static bool BitIsZero(int a, int bit_num) => (a & (1 << (bit_num & 31))) == 0;

    public static int SetBitZero(int a, int bit_num) => (a & ~(1 << (bit_num & 31))) & Low31;

    public static int SetBitOne(int a, int bit_num) => (a | (1 << (bit_num & 31))) & Low31;
}
