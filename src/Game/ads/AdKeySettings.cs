namespace Game.Ads;

/// <summary>
/// The adapters' built-in app keys and placement ids: a settings file in the app's read-only
/// data folder, shaped like the game-data document's ad part. The document's entries override
/// it; networks that cannot be configured by the document take their keys from here alone.
/// Without the file every key is empty, and adapters bind with the empty key.
/// </summary>
public static class AdKeySettings
{
    public const string FILE_NAME = "ad_keys.json";

    public static readonly LogSource Source = new("ad keys", ownFiles: true);

    private static Dictionary<string, AdPartEntry>? entries;

    static AdKeySettings() => Host.ProcessReset += () => entries = null;

    public static string AppKey(string className) => Entries.GetValueOrDefault(className)?.AppKey ?? "";

    public static string PosId(string className) => Entries.GetValueOrDefault(className)?.PosId ?? "";

    private static Dictionary<string, AdPartEntry> Entries => entries ??= Load();

    private static Dictionary<string, AdPartEntry> Load()
    {
        var result = new Dictionary<string, AdPartEntry>(StringComparer.Ordinal);
        string path = Path.Combine(DataPaths.ReadOnlyDataPath, FILE_NAME);
        if (!File.Exists(path)) return result;
        try
        {
            foreach (var entry in AdPartReader.Read(BoundedFile.ReadAllText(path, BoundedFile.SETTINGS_MAX_BYTES)))
            {
                if (entry.IsValid) result[entry.ClassName] = entry;
                else Source.Warning(entry.Error);
            }
        }
        catch (Exception e) when (e is FileReadException or FormatException or System.Text.Json.JsonException)
        {
            // The parser's message can quote the file, keys and all: only the kind of failure is named.
            string why = e switch
            {
                System.Text.Json.JsonException => "the file is no valid JSON",
                FileReadException refused => refused.Reason,
                _ => e.Message,
            };
            Source.Warning(FILE_NAME + " unreadable, no built-in keys: " + why);
        }
        return result;
    }
}
