using System.Globalization;
using System.Text.Json;

namespace Platform;

/// <summary>
/// Why a file's text is no JSON document, in words that fit after the file's name: the parser's
/// own message ends in zero-based positions ("LineNumber: 0 | BytePositionInLine: 1"), and for an
/// empty file it speaks of tokens and final blocks.
/// </summary>
public static class JsonFault
{
    public static string Reason(string? text, JsonException e)
    {
        if (string.IsNullOrWhiteSpace(text)) return "it is empty";
        string message = e.Message;
        foreach (string tail in new[] { " Path: ", " LineNumber: " })
        {
            int at = message.IndexOf(tail, StringComparison.Ordinal);
            if (at >= 0) message = message[..at];
        }
        message = message.TrimEnd().TrimEnd('.');
        if (e.LineNumber is not { } line || e.BytePositionInLine is not { } column) return "it is no valid JSON: " + message;
        return string.Create(CultureInfo.InvariantCulture, $"it is no valid JSON at line {line + 1}, byte {column + 1}: {message}");
    }
}
