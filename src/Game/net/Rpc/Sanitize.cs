using System.Text;

namespace Game.Net;

/// <summary>Makes outside text safe to log: cut to a length, control characters shown as '?'.</summary>
public static class Sanitize
{
    public static string ForLog(string? text, int maxLength = 200)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(Math.Min(text.Length, maxLength) + 3);
        foreach (char c in text)
        {
            if (sb.Length >= maxLength)
            {
                sb.Append("...");
                break;
            }
            sb.Append(char.IsControl(c) || char.IsSurrogate(c) ? '?' : c);
        }
        return sb.ToString();
    }
}
