using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Platform;

/// <summary>
/// Typed key-value preferences kept in memory and written to a JSON file on save. A new host
/// reading the same folder sees only what was saved.
/// </summary>
internal sealed class PreferenceStore
{
    private readonly string file;
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public PreferenceStore(string file)
    {
        this.file = file;
        LoadFile();
    }

    private void LoadFile()
    {
        if (!File.Exists(file)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(file)) as JsonObject
                       ?? throw new JsonException("the document is not an object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject entry) continue;
                var type = entry["type"]?.GetValue<string>();
                var value = entry["value"];
                if (value == null) continue;
                switch (type)
                {
                    case "int":
                        values[key] = value.GetValue<int>();
                        break;
                    case "float":
                        values[key] = value.GetValue<float>();
                        break;
                    case "string":
                        values[key] = value.GetValue<string>();
                        break;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException)
        {
            // Keep the unreadable file for inspection; start with no preferences.
            Log.Warning($"Preferences file {file} could not be read ({e.Message}); starting with defaults.");
            values.Clear();
        }
    }

    public int GetInt(string key, int fallback) => values.TryGetValue(key, out var v) && v is int i ? i : fallback;

    public float GetFloat(string key, float fallback) => values.TryGetValue(key, out var v) && v is float f ? f : fallback;

    public string GetString(string key, string fallback) =>
        values.TryGetValue(key, out var v) && v is string s ? s : fallback;

    public void Set(string key, object value) => values[key] = value;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key) => values.Remove(key);

    public void DeleteAll() => values.Clear();

    public void Save()
    {
        var root = new JsonObject();
        foreach (var (key, value) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            root[key] = value switch
            {
                int i => new JsonObject { ["type"] = "int", ["value"] = i },
                float f => new JsonObject { ["type"] = "float", ["value"] = f },
                _ => new JsonObject { ["type"] = "string", ["value"] = (string)value },
            };
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            var temp = file + ".tmp";
            File.WriteAllText(temp, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            File.Move(temp, file, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be saved to {file}: {e.Message}");
        }
    }

    public override string ToString() => string.Join(", ", values.Select(kv =>
        kv.Key + "=" + Convert.ToString(kv.Value, CultureInfo.InvariantCulture)));
}

/// <summary>The persistent preference store.</summary>
public static class Prefs
{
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

    /// <summary>Writes the preferences to disk; only saved values survive a restart.</summary>
    public static void Save() => Store.Save();
}

/// <summary>The app's data folders.</summary>
public static class DataPaths
{
    public static string PersistentDataPath => Host.RequireCurrent().PersistentDataPath;

    public static string ReadOnlyDataPath => Host.RequireCurrent().ReadOnlyDataPath;
}
