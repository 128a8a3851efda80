using System.Reflection;
using System.Text.Json;

namespace Game.Net;

public sealed partial class ConfigDyncmicClient
{
    private static readonly Dictionary<string, FieldInfo> DocumentFields = typeof(ConfigDyncmicClient)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .ToDictionary(f => f.Name, StringComparer.Ordinal);

    private static readonly NullabilityInfoContext Nullability = new();

    /// <summary>The numbers that make sense for the fields that count, time or name an ad kind.</summary>
    private static readonly Dictionary<string, (int Min, int Max, string Meaning)> Ranges = BuildRanges();

    private static Dictionary<string, (int Min, int Max, string Meaning)> BuildRanges()
    {
        var ranges = new Dictionary<string, (int Min, int Max, string Meaning)>(StringComparer.Ordinal)
        {
            [nameof(victoryPoints)] = (0, int.MaxValue, "a number of points"),
            [nameof(NetworkModeUnlockMatchCount)] = (0, int.MaxValue, "a number of matches"),
            [nameof(FirstFullDjsTime)] = (0, int.MaxValue, "seconds"),
            [nameof(FullDjsJGTime)] = (0, int.MaxValue, "seconds"),
            [nameof(FullDJS)] = (0, int.MaxValue, "seconds"),
            [nameof(ChaPingTime)] = (0, int.MaxValue, "seconds"),
        };
        // The placement switches: 0 none, 1 banner, 2 full screen, 3 rewarded video.
        foreach (var field in DocumentFields.Values)
        {
            if (field.FieldType == typeof(int) && field.Name.StartsWith("EnableAD", StringComparison.Ordinal) && field.Name != nameof(EnableADSettingBtn))
            {
                ranges[field.Name] = (0, 3, "an ad kind code");
            }
        }
        return ranges;
    }

    /// <summary>
    /// Reads the game-data document into a new record. Every top-level key that names a field
    /// fills it; other keys (the ad entries among them) are ignored and absent keys keep their
    /// defaults. A value of the wrong kind is logged and the field keeps its default. Returns
    /// none, with an error line, when the text is no JSON object.
    /// </summary>
    public static ConfigDyncmicClient? FromJson(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            GameDataDocument.Source.Error("the document is empty");
            return null;
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            GameDataDocument.Source.Error("unreadable document: " + e.Message);
            return null;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                GameDataDocument.Source.Error("the document is no JSON object");
                return null;
            }
            var record = new ConfigDyncmicClient();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (DocumentFields.TryGetValue(property.Name, out var field))
                {
                    // The reader takes the last of a key given twice; the earlier one is lost without a word otherwise.
                    if (!seen.Add(property.Name))
                    {
                        GameDataDocument.Source.Warning("\"" + property.Name + "\" is given more than once; the last value counts");
                    }
                    record.Fill(field, property.Value);
                }
            }
            return record;
        }
    }

    private void Fill(FieldInfo field, JsonElement value)
    {
        var type = field.FieldType;
        if (type == typeof(int))
        {
            if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int number))
            {
                field.SetValue(this, number);
                if (Ranges.TryGetValue(field.Name, out var range) && (number < range.Min || number > range.Max))
                {
                    string bounds = range.Max == int.MaxValue ? "below " + range.Min : "outside " + range.Min + " to " + range.Max;
                    GameDataDocument.Source.Warning("\"" + field.Name + "\" is " + number + ", " + bounds + " (" + range.Meaning + "); it is used as written");
                }
                return;
            }
            Refuse(field, "a whole number", value);
        }
        else if (type == typeof(bool))
        {
            if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                field.SetValue(this, value.GetBoolean());
                return;
            }
            Refuse(field, "true or false", value);
        }
        else if (type == typeof(string))
        {
            if (value.ValueKind == JsonValueKind.String)
            {
                field.SetValue(this, value.GetString());
                return;
            }
            if (value.ValueKind == JsonValueKind.Null && Nullability.Create(field).WriteState == NullabilityState.Nullable)
            {
                field.SetValue(this, null);
                return;
            }
            Refuse(field, "a text", value);
        }
        else if (type == typeof(List<string>))
        {
            if (value.ValueKind != JsonValueKind.Array)
            {
                Refuse(field, "a list of texts", value);
                return;
            }
            var list = new List<string>();
            foreach (var item in value.EnumerateArray())
            {
                if (item.ValueKind == JsonValueKind.String)
                {
                    list.Add(item.GetString()!);
                }
                else
                {
                    GameDataDocument.Source.Warning("\"" + field.Name + "\" skips the entry " + Shown(item) + ", which is no text");
                }
            }
            field.SetValue(this, list);
        }
    }

    private static void Refuse(FieldInfo field, string expected, JsonElement value) =>
        GameDataDocument.Source.Warning("\"" + field.Name + "\" expects " + expected + ", not " + Shown(value) + "; the default stays");

    private static string Shown(JsonElement value)
    {
        var raw = value.GetRawText();
        return raw.Length <= 40 ? raw : raw[..40] + "...";
    }
}
