using System.Text.Json;

namespace Game.Ads;

/// <summary>
/// The analytics app key of the build: a settings file in the app's read-only data folder,
/// <c>{"appKey": "…"}</c> with 24 hexadecimal digits. Without the file, or without a usable key
/// in it, the built-in key is used. The key itself is never written to the log.
/// </summary>
public static class AnalyticsKeySettings
{
    public const string FILE_NAME = "analytics_key.json";

    public static readonly LogSource Source = new("analytics key", ownFiles: true);

    private static string? appKey;

    static AnalyticsKeySettings() => Host.ProcessReset += () => appKey = null;

    /// <summary>The key of the running host, read once per host.</summary>
    public static string AppKey => appKey ??= Load(Host.Current?.ReadOnlyDataPath);

    public static string Load(string? folder)
    {
        if (folder == null) return UmengSDKHost.DefaultAppKey;
        string path = Path.Combine(folder, FILE_NAME);
        if (!File.Exists(path)) return UmengSDKHost.DefaultAppKey;
        try
        {
            using var document = JsonDocument.Parse(BoundedFile.ReadAllText(path, BoundedFile.SETTINGS_MAX_BYTES));
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Rejected("the settings are no JSON object");
            if (!root.TryGetProperty("appKey", out var value)) return UmengSDKHost.DefaultAppKey;
            string? key = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
            return IsKey(key) ? key! : Rejected("appKey is not 24 hexadecimal digits");
        }
        // The parser's message may quote the key, so only the kind of failure is named.
        catch (JsonException)
        {
            return Rejected("the file is no valid JSON");
        }
        catch (FileReadException e)
        {
            return Rejected("unreadable: " + e.Reason);
        }
    }

    private static bool IsKey(string? key) => key is { Length: 24 } && key.All(char.IsAsciiHexDigit);

    private static string Rejected(string why)
    {
        Source.Warning(FILE_NAME + ": " + why + "; the built-in key is used");
        return UmengSDKHost.DefaultAppKey;
    }
}
