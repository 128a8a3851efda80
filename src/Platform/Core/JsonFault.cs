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
        string where = Where(e);
        string message = e.Message;
        foreach (string tail in new[] { " Path: ", " LineNumber: " })
        {
            int at = message.IndexOf(tail, StringComparison.Ordinal);
            if (at >= 0) message = message[..at];
        }
        message = message.TrimEnd().TrimEnd('.');
        return "it is no valid JSON" + where + ": " + message;
    }

    /// <summary>
    /// The reason without the parser's message, which can quote the text: for a file that holds
    /// secrets, only that it is empty or where it breaks.
    /// </summary>
    public static string ReasonWithoutText(string? text, JsonException e) =>
        string.IsNullOrWhiteSpace(text) ? "it is empty" : "it is no valid JSON" + Where(e);

    /// <summary>Where the parser stopped, counted from 1 as editors count; empty when it does not say.</summary>
    private static string Where(JsonException e) => e.LineNumber is { } line && e.BytePositionInLine is { } column
        ? string.Create(CultureInfo.InvariantCulture, $" at line {line + 1}, byte {column + 1}")
        : "";
}
