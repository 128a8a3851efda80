using System.Text.Json;

namespace Game.Net;

/// <summary>Reads the notice and release-notes documents: JSON objects whose known keys fill the record.</summary>
internal static class NoticeDocuments
{
    /// <summary>The text under <paramref name="key"/>, null when absent; throws on a document that is no JSON object.</summary>
    public static string? TextOf(string json, string key)
    {
        using var document = JsonDocument.Parse(json);
        if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the document is no JSON object");
        if (!document.RootElement.TryGetProperty(key, out var value)) return null;
        return value.ValueKind == JsonValueKind.String ? value.GetString() : throw new JsonException(key + " is not a text");
    }
}
