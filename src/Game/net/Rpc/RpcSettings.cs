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

    public static RpcSettings Load(string? folder)
    {
        if (folder == null) return new RpcSettings();
        string file = Path.Combine(folder, FileName);
        if (!File.Exists(file)) return new RpcSettings();
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(file));
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the settings are no JSON object");
            var d = new RpcSettings();
            return new RpcSettings
            {
                DefaultKey = Text(root, "defaultKey", d.DefaultKey),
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
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or FormatException)
        {
            // The text may hold the key, so the parser's message is not logged.
            Log.Error($"RPC settings {file} could not be read ({e.GetType().Name}); the defaults are used.");
            return new RpcSettings();
        }
    }

    private static string Text(JsonElement root, string name, string fallback)
    {
        if (!root.TryGetProperty(name, out var value)) return fallback;
        if (value.ValueKind != JsonValueKind.String) throw new FormatException(name + " is not a text");
        return value.GetString() ?? fallback;
    }

    private static int Port(JsonElement root, string name, int fallback)
    {
        if (!root.TryGetProperty(name, out var value)) return fallback;
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int port) || port < 0 || port > 65535)
            throw new FormatException(name + " is not a port number");
        return port;
    }
}
