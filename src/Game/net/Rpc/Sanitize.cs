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

    /// <summary>
    /// A text from a file, in double quotes on one line: quotes, backslashes and control characters
    /// escaped as JSON writes them, cut to <paramref name="maxLength"/> characters.
    /// </summary>
    public static string Quoted(string? text, int maxLength = 200) => "\"" + OneLine(text, maxLength, escapeQuotes: true) + "\"";

    /// <summary>
    /// A text (such as a value as written in a document) kept on one line: control characters
    /// escaped as JSON writes them, cut to <paramref name="maxLength"/> characters.
    /// </summary>
    public static string OneLine(string? text, int maxLength = 200, bool escapeQuotes = false)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(Math.Min(text.Length, maxLength) + 3);
        for (int i = 0; i < text.Length; i++)
        {
            if (i >= maxLength)
            {
                sb.Append("...");
                break;
            }
            char c = text[i];
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '"' or '\\' when escapeQuotes: sb.Append('\\').Append(c); break;
                default:
                    if (char.IsControl(c) || c is '\u2028' or '\u2029') sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.ToString();
    }
}
