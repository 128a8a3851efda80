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
    /// none, with an error line, when the text is no JSON object; the line names
    /// <paramref name="file"/> when the text was read from one.
    /// </summary>
    public static ConfigDyncmicClient? FromJson(string? text, string? file = null)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            GameDataDocument.Source.Error(file == null ? "the document is empty" : $"{file} could not be read (it is empty); {GameDataDocument.FIX}");
            return null;
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            GameDataDocument.Source.Error(file == null ? "unreadable document: " + e.Message : $"{file} could not be read ({JsonFault.Reason(text, e)}); {GameDataDocument.FIX}");
            return null;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                GameDataDocument.Source.Error(file == null ? "the document is no JSON object" : $"{file} could not be read (it holds no JSON object); {GameDataDocument.FIX}");
                return null;
            }
            var record = new ConfigDyncmicClient();
            // A key given more than once is read in order: each value of the right kind replaces
            // the one before, so the last of those is used (the default when there is none).
            var given = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (DocumentFields.ContainsKey(property.Name)) given[property.Name] = given.GetValueOrDefault(property.Name) + 1;
            }
            var used = new Dictionary<string, JsonElement?>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (!DocumentFields.TryGetValue(property.Name, out var field))
                {
                    WarnIfMisread(property.Name);
                    continue;
                }
                bool once = given[property.Name] == 1;
                bool taken = record.Fill(field, property.Value, once ? "the default stays" : "that value is skipped");
                if (once)
                {
                    if (taken) WarnIfOutOfRange(field, property.Value);
                    continue;
                }
                if (taken) used[property.Name] = property.Value;
                else used.TryAdd(property.Name, null);
            }
            foreach (var (name, value) in used)
            {
                string times = "\"" + name + "\" is given " + given[name] + " times";
                if (value is not { } last)
                {
                    GameDataDocument.Source.Warning(times + " and no value is of the right kind; the default stays");
                    continue;
                }
                GameDataDocument.Source.Warning(times + "; the game uses the last value of the right kind, " + Shown(last));
                WarnIfOutOfRange(DocumentFields[name], last);
            }
            return record;
        }
    }

    /// <summary>
    /// A key the reading of a stray byte changed (the byte reads as U+FFFD) names nothing the game
    /// knows, and the byte's own warning does not say that its value is then lost.
    /// </summary>
    private static void WarnIfMisread(string key)
    {
        if (!key.Contains('\uFFFD')) return;
        GameDataDocument.Source.Warning("the key " + Sanitize.Quoted(key) + " holds a byte that is no UTF-8 text, read as U+FFFD, so it names "
                                        + "no setting of the document and its value is unused; write the key again as UTF-8 text");
    }

    /// <summary>Sets the field from the value when it is of the field's kind; otherwise warns, ending with what happens instead.</summary>
    private bool Fill(FieldInfo field, JsonElement value, string otherwise)
    {
        var type = field.FieldType;
        if (type == typeof(int))
        {
            if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int number))
            {
                field.SetValue(this, number);
                return true;
            }
            return Refuse(field, "a whole number", value, otherwise);
        }
        if (type == typeof(bool))
        {
            if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                field.SetValue(this, value.GetBoolean());
                return true;
            }
            return Refuse(field, "true or false", value, otherwise);
        }
        if (type == typeof(string))
        {
            if (value.ValueKind == JsonValueKind.String)
            {
                field.SetValue(this, value.GetString());
                return true;
            }
            if (value.ValueKind == JsonValueKind.Null && Nullability.Create(field).WriteState == NullabilityState.Nullable)
            {
                field.SetValue(this, null);
                return true;
            }
            return Refuse(field, "a text", value, otherwise);
        }
        if (type == typeof(List<string>))
        {
            if (value.ValueKind != JsonValueKind.Array)
            {
                return Refuse(field, "a list of texts", value, otherwise);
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
            return true;
        }
        return false;
    }

    private static void WarnIfOutOfRange(FieldInfo field, JsonElement value)
    {
        if (!Ranges.TryGetValue(field.Name, out var range) || !value.TryGetInt32(out int number)) return;
        if (number >= range.Min && number <= range.Max) return;
        string bounds = range.Max == int.MaxValue ? "below " + range.Min : "outside " + range.Min + " to " + range.Max;
        GameDataDocument.Source.Warning("\"" + field.Name + "\" is " + number + ", " + bounds + " (" + range.Meaning + "); it is used as written");
    }

    private static bool Refuse(FieldInfo field, string expected, JsonElement value, string otherwise)
    {
        GameDataDocument.Source.Warning("\"" + field.Name + "\" expects " + expected + ", not " + Shown(value) + "; " + otherwise);
        return false;
    }

    /// <summary>A value as written, on one line: an object or a list may span several in the document.</summary>
    private static string Shown(JsonElement value) => Sanitize.OneLine(value.GetRawText(), 40);
}
