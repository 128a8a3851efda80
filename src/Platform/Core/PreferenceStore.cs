using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Platform;

/// <summary>
/// Typed key-value preferences kept in memory and written to a JSON file on save. A new host
/// reading the same folder sees only what was saved.
/// </summary>
internal sealed class PreferenceStore
{
    /// <summary>Its warnings concern the stored preferences, a file of the player's.</summary>
    internal static readonly LogSource Source = new("Preferences", ownFiles: true);

    private readonly StoredFile file;
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    // What the file holds: the values as read, then as last saved.
    private Dictionary<string, object> saved = new(StringComparer.Ordinal);
    private bool loaded;

    public PreferenceStore(string file, Func<string, FileStreamOptions, FileStream>? opens = null) => this.file = new StoredFile(file, Source, opens);

    public string FilePath => file.Path;

    /// <summary>The file could not be read or kept aside: it is left as it is and no save writes over it.</summary>
    public bool IsBlocked => Loaded().file.IsBlocked;

    /// <summary>Where the damaged file found when the store was read was kept; null when none was.</summary>
    public string? KeptAside => Loaded().file.KeptAside;

    /// <summary>Why the last save failed (in words that fit after the file's name); null after one that landed.</summary>
    public string? SaveProblem => Loaded().file.SaveProblem;

    private Dictionary<string, object> Values => Loaded().values;

    /// <summary>The text the file holds under the key (as read or last saved); null when it holds none.</summary>
    public string? SavedString(string key) => Loaded().saved.TryGetValue(key, out var v) && v is string s ? s : null;

    /// <summary>
    /// Reads the file on first use rather than in the host's constructor, so that log listeners
    /// set up after the host hear about a damaged file.
    /// </summary>
    private PreferenceStore Loaded()
    {
        if (!loaded)
        {
            loaded = true;
            LoadFile();
        }
        return this;
    }

    private void LoadFile()
    {
        if (file.Read() is not { } bytes) return;
        JsonObject root;
        string? text = null;
        try
        {
            text = StoredFile.Text(bytes);
            root = Parse(text);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or FormatException)
        {
            file.Unreadable($" ({Reason(e, text)})", LogLevel.Warning);
            return;
        }
        var skipped = new List<string>();
        foreach (var (key, node) in root)
        {
            if (key == MARK_KEY) file.HeldMark = MarkOf(node);
            else if (TryRead(node, out var value)) values[key] = value;
            else skipped.Add(key);
        }
        saved = new Dictionary<string, object>(values, StringComparer.Ordinal);
        if (skipped.Count > 0) file.Skipped($"{FilePath} has unreadable entries, skipped ({string.Join(", ", skipped)})");
    }

    /// <summary>The file's JSON object; throws on a text that is none, or holds a key twice.</summary>
    private static JsonObject Parse(string text)
    {
        var root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true }) as JsonObject
                   ?? throw new FormatException("it holds no JSON object");
        // Enumerating builds the property table, which is where duplicate keys are found.
        _ = root.Count;
        return root;
    }

    /// <summary>
    /// The key under which a save writes its mark: an entry of text, as every entry is, so that an
    /// earlier build reads the file as before (it takes the mark for a preference no one reads, and
    /// saves it back as it was). It is no preference of the game's: it is kept apart from them.
    /// </summary>
    public const string MARK_KEY = "#save";

    private static SaveMark? MarkOf(JsonNode? node) => TryRead(node, out var value) && value is string text ? SaveMark.Parse(text) : null;

    /// <summary>
    /// What bytes that read as a whole preferences file hold, as a save writes it (UTF-8 JSON whose
    /// every entry is a value of a known type), the mark of the save apart. Null for a save cut
    /// short, or a file of something else.
    /// </summary>
    public static StoredSave? ReadSave(byte[] bytes)
    {
        try
        {
            var read = new Dictionary<string, object>(StringComparer.Ordinal);
            SaveMark? mark = null;
            foreach (var (key, node) in Parse(StoredFile.Text(bytes)))
            {
                if (!TryRead(node, out var value)) return null;
                if (key == MARK_KEY) mark = value is string text ? SaveMark.Parse(text) : null;
                else read[key] = value;
            }
            return new StoredSave(read, mark);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    /// <summary>Why the file's text is no preferences, in plain words.</summary>
    private static string Reason(Exception e, string? text) => e switch
    {
        JsonException json => JsonFault.Reason(text, json),
        DecoderFallbackException { BytesUnknown: [var b, ..] } bad =>
            string.Create(CultureInfo.InvariantCulture, $"byte 0x{b:X2} at offset {bad.Index} is no part of a UTF-8 character"),
        _ => e.Message.TrimEnd('.'),
    };

    private static bool TryRead(JsonNode? node, out object value)
    {
        value = "";
        try
        {
            if (node is not JsonObject entry || entry["value"] is not JsonValue raw) return false;
            var type = entry["type"] is JsonValue t && t.TryGetValue<string>(out var name) ? name : null;
            switch (type)
            {
                case "int" when raw.TryGetValue<int>(out var i):
                    value = i;
                    return true;
                case "float" when raw.TryGetValue<float>(out var f):
                    value = f;
                    return true;
                case "string" when raw.TryGetValue<string>(out var s):
                    value = s;
                    return true;
                default:
                    return false;
            }
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException)
        {
            return false;
        }
    }

    public int GetInt(string key, int fallback) => Values.TryGetValue(key, out var v) && v is int i ? i : fallback;

    public float GetFloat(string key, float fallback) => Values.TryGetValue(key, out var v) && v is float f ? f : fallback;

    public string GetString(string key, string fallback) =>
        Values.TryGetValue(key, out var v) && v is string s ? s : fallback;

    public void Set(string key, object value) => Values[key] = value;

    public bool HasKey(string key) => Values.ContainsKey(key);

    public void DeleteKey(string key) => Values.Remove(key);

    public void DeleteAll() => Values.Clear();

    /// <summary>Writes the values in place of the file; true when the file holds them.</summary>
    public bool Save()
    {
        var mark = file.NextMark;
        var root = new JsonObject { [MARK_KEY] = new JsonObject { ["type"] = "string", ["value"] = mark.Text } };
        foreach (var (key, value) in Values.Where(kv => kv.Key != MARK_KEY).OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            root[key] = value switch
            {
                int i => new JsonObject { ["type"] = "int", ["value"] = i },
                float f => new JsonObject { ["type"] = "float", ["value"] = f },
                _ => new JsonObject { ["type"] = "string", ["value"] = (string)value },
            };
        }
        if (!file.Save(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }))) return false;
        file.HeldMark = mark;
        saved = new Dictionary<string, object>(Values, StringComparer.Ordinal);
        return true;
    }

    public override string ToString() => string.Join(", ", Values.Select(kv =>
        kv.Key + "=" + Convert.ToString(kv.Value, CultureInfo.InvariantCulture)));
}

/// <summary>The persistent preference store.</summary>
public static class Prefs
{
    /// <summary>The preferences file's name in the persistent data folder.</summary>
    public const string FileName = "prefs.json";

    /// <summary>Where warnings about stored values come from: they concern the player's preferences file.</summary>
    public static LogSource Source => PreferenceStore.Source;

    private static PreferenceStore Store => Host.RequireCurrent().Prefs;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Store.Set(key, value);

    public static void SetFloat(string key, float value) => Store.Set(key, value);

    public static void SetString(string key, string value) => Store.Set(key, value ?? "");

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes the preferences to disk; only saved values survive a restart. True when the file holds them.</summary>
    public static bool Save() => Store.Save();

    /// <summary>The preferences file, which no save writes over when it could not be read or kept aside.</summary>
    public static string FilePath => Store.FilePath;

    /// <summary>The file could not be read or kept aside: nothing is saved over it.</summary>
    public static bool IsBlocked => Store.IsBlocked;

    /// <summary>Where a damaged preferences file found at the start was kept; null when none was.</summary>
    public static string? KeptAside => Store.KeptAside;

    /// <summary>Why the last save failed (in words that fit after the file's name); null after one that landed.</summary>
    public static string? SaveProblem => Store.SaveProblem;

    /// <summary>The text the file holds under the key, as read at the start or last saved; null when it holds none.</summary>
    public static string? SavedString(string key) => Store.SavedString(key);

    /// <summary>What bytes that read as a whole preferences file hold, as a save writes it; null for a save cut short.</summary>
    public static StoredSave? ReadSave(byte[] bytes) => PreferenceStore.ReadSave(bytes);
}
