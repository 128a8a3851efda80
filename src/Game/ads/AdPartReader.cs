using System.Globalization;
using System.Text.Json;

namespace Game.Ads;

/// <summary>
/// Reads the ad part of a JSON document: top-level keys that name adapter classes, each holding
/// an object of setter names ("SetAPPKEY", "SetPOSID") and their texts. Keys that name no adapter
/// are not ad entries and are left alone. The setters form a fixed map: any other name, a value
/// that is no object, or a value that is neither text nor number makes the entry unusable.
/// </summary>
public static class AdPartReader
{
    public const string SetAppKey = "SetAPPKEY";
    public const string SetPosId = "SetPOSID";

    /// <summary>Parses the document; throws <see cref="JsonException"/> or <see cref="FormatException"/> for a text that is no JSON object.</summary>
    public static IReadOnlyList<AdPartEntry> Read(string json)
    {
        using var document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        if (document.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the document is no JSON object");
        var entries = new List<AdPartEntry>();
        foreach (var property in document.RootElement.EnumerateObject())
        {
            if (!AdapterCatalogue.Contains(property.Name)) continue;
            entries.Add(ReadEntry(property.Name, property.Value));
        }
        return entries;
    }

    private static AdPartEntry ReadEntry(string className, JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Object) return new AdPartEntry(className, null, null, className + ": the entry is no JSON object");
        string? appKey = null, posId = null;
        foreach (var setter in value.EnumerateObject())
        {
            string? text = TextOf(setter.Value);
            if (text == null) return new AdPartEntry(className, null, null, className + "." + Sanitize.OneLine(setter.Name, 80) + ": the value is neither text nor number");
            switch (setter.Name)
            {
                case SetAppKey:
                    appKey = text;
                    break;
                case SetPosId:
                    posId = text;
                    break;
                default:
                    return new AdPartEntry(className, null, null, className + " has no setter " + Sanitize.OneLine(setter.Name, 80));
            }
        }
        return new AdPartEntry(className, appKey, posId, null);
    }

    private static string? TextOf(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString(),
        JsonValueKind.Number => value.GetRawText(),
        _ => null,
    };
}
