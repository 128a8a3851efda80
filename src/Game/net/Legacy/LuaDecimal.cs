namespace Game.Net;

/// <summary>Decimal digits of an integer.</summary>
public static class LuaDecimal
{
    /// <summary>The digit at <paramref name="idx"/> (0 = units); negative for a negative number; a negative index counts as 0.</summary>
    public static int Get(int num, int idx)
    {
        for (int i = Math.Max(0, idx); i > 0 && num != 0; i--)
        {
            num /= 10;
        }
        return num % 10;
    }
}
