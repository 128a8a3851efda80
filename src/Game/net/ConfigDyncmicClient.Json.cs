using System.Reflection;
using System.Text.Json;

namespace Game.Net;

public sealed partial class ConfigDyncmicClient
{
    private static readonly Dictionary<string, FieldInfo> DocumentFields = typeof(ConfigDyncmicClient)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .ToDictionary(f => f.Name, StringComparer.Ordinal);

    private static readonly NullabilityInfoContext Nullability = new();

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
            Log.Error("game data: the document is empty");
            return null;
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            Log.Error("game data: unreadable document: " + e.Message);
            return null;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error("game data: the document is no JSON object");
                return null;
            }
            var record = new ConfigDyncmicClient();
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (DocumentFields.TryGetValue(property.Name, out var field))
                {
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
                    Log.Warning("game data: \"" + field.Name + "\" skips the entry " + Shown(item) + ", which is no text");
                }
            }
            field.SetValue(this, list);
        }
    }

    private static void Refuse(FieldInfo field, string expected, JsonElement value) =>
        Log.Warning("game data: \"" + field.Name + "\" expects " + expected + ", not " + Shown(value) + "; the default stays");

    private static string Shown(JsonElement value)
    {
        var raw = value.GetRawText();
        return raw.Length <= 40 ? raw : raw[..40] + "...";
    }
}
