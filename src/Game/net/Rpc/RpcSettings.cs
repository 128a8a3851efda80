using System.Text.Json;

namespace Game.Net;

/// <summary>
/// The RPC link's settings, read from "rpc-settings.json" in the read-only data folder; a key
/// that is absent keeps its default. Endpoints default to none, so nothing connects anywhere
/// until a build or a test names a server. Passwords are not here: they live in the credential store.
/// </summary>
public sealed record RpcSettings
{
    public const string FileName = "rpc-settings.json";

    /// <summary>Credential-store key of the harness's test account password.</summary>
    public const string TestPasswordCredential = "rpc_test_password";

    private static RpcSettings? current;

    /// <summary>Speaks for the settings file in the log.</summary>
    public static readonly LogSource Source = new("RPC settings", ownFiles: true);

    static RpcSettings() => Host.ProcessReset += () => current = null;

    /// <summary>The key shared with the RPC server (its first 16 bytes encipher).</summary>
    public string DefaultKey { get; init; } = "k7m2q9x4w1z8r5t3v6y0pb";

    /// <summary>The version text sent with "verify"/"trust_me".</summary>
    public string ClientVersion { get; init; } = "zqw.1.17.0-2018924";

    public string EndpointHost { get; init; } = "";

    public int EndpointPort { get; init; } = 8010;

    public string TestEndpointHost { get; init; } = "";

    public int TestEndpointPort { get; init; } = 8210;

    public string TestAccountUuid { get; init; } = "";

    public string Phone { get; init; } = "";

    public string SmsCode { get; init; } = "";

    /// <summary>Where the notice and server-list documents are fetched from ("http://host:port"); none by default.</summary>
    public string NoticeHost { get; init; } = "";

    /// <summary>The address of the release-notes document, "{0}" standing for the download source; none by default.</summary>
    public string ReleaseNotesUrl { get; init; } = "";

    /// <summary>The settings of the running host, read once per host.</summary>
    public static RpcSettings Current
    {
        get => current ??= Load(Host.Current?.ReadOnlyDataPath);
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// The settings file of <paramref name="folder"/> over the defaults. A file that cannot be read,
    /// a value of the wrong kind or a key that cannot encipher is logged as an error naming the
    /// file and the key, and the defaults are used.
    /// </summary>
    public static RpcSettings Load(string? folder)
    {
        if (folder == null) return new RpcSettings();
        string file = Path.Combine(folder, FileName);
        // A folder in the file's place is no absent file: what was meant to be read cannot be.
        if (!File.Exists(file) && !Directory.Exists(file)) return new RpcSettings();
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(file));
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the settings are no JSON object");
            var d = new RpcSettings();
            return new RpcSettings
            {
                DefaultKey = Key(root, "defaultKey", d.DefaultKey),
                ClientVersion = Text(root, "clientVersion", d.ClientVersion),
                EndpointHost = Text(root, "endpointHost", d.EndpointHost),
                EndpointPort = Port(root, "endpointPort", d.EndpointPort),
                TestEndpointHost = Text(root, "testEndpointHost", d.TestEndpointHost),
                TestEndpointPort = Port(root, "testEndpointPort", d.TestEndpointPort),
                TestAccountUuid = Text(root, "testAccountUuid", d.TestAccountUuid),
                Phone = Text(root, "phone", d.Phone),
                SmsCode = Text(root, "smsCode", d.SmsCode),
                NoticeHost = Text(root, "noticeHost", d.NoticeHost),
                ReleaseNotesUrl = Text(root, "releaseNotesUrl", d.ReleaseNotesUrl),
            };
        }
        catch (FormatException e)
        {
            // Our own refusals name the key and never quote its value.
            Source.Error($"{file}: {e.Message}; the defaults are used.");
            return new RpcSettings();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // The text may hold the key, so the parser's message is not logged.
            string why = e is JsonException ? "the file is no valid JSON" : e.Message;
            Source.Error($"{file} could not be read ({why}); the defaults are used.");
            return new RpcSettings();
        }
    }

    /// <summary>
    /// Whether a text can be the key shared with the server: ASCII letters and digits (other
    /// characters would not reach the wire as written), at least as many as the cipher takes.
    /// </summary>
    public static bool CanBeKey(string? key) => key is { Length: >= KEY_BYTES } && key.All(char.IsAsciiLetterOrDigit);

    /// <summary>The bytes the cipher uses of the key; a shorter key would be padded with zeros.</summary>
    public const int KEY_BYTES = 16;

    private static string Key(JsonElement root, string name, string fallback)
    {
        string key = Text(root, name, fallback);
        if (!CanBeKey(key)) throw new FormatException($"\"{name}\" cannot serve as the key: it must be at least {KEY_BYTES} ASCII letters and digits");
        return key;
    }

    private static string Text(JsonElement root, string name, string fallback)
    {
        if (!root.TryGetProperty(name, out var value)) return fallback;
        if (value.ValueKind != JsonValueKind.String) throw new FormatException($"\"{name}\" is not a text");
        return value.GetString() ?? fallback;
    }

    private static int Port(JsonElement root, string name, int fallback)
    {
        if (!root.TryGetProperty(name, out var value)) return fallback;
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int port) || port < 0 || port > 65535)
            throw new FormatException($"\"{name}\" is not a port number (0 to 65535)");
        return port;
    }
}
