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
    /// The settings file of <paramref name="folder"/> over the defaults. A file that cannot be read
    /// is logged as an error and the defaults are used; so is every key of the wrong kind or that
    /// cannot encipher, naming the file and the key, and that key keeps its built-in value.
    /// </summary>
    public static RpcSettings Load(string? folder) => Load(folder, static _ => true, beforeRun: false);

    /// <summary>
    /// <see cref="Load(string?)"/> for a run that reads only some keys: a fault in a key
    /// <paramref name="reads"/> says it does not read is a warning. <paramref name="beforeRun"/>:
    /// the reading is a check before a run that does not start on an error, so an error names no
    /// fallback.
    /// </summary>
    public static RpcSettings Load(string? folder, Func<string, bool> reads, bool beforeRun)
    {
        if (folder == null) return new RpcSettings();
        string file = Path.Combine(folder, FileName);
        // A folder in the file's place is no absent file: what was meant to be read cannot be.
        if (!File.Exists(file) && !Directory.Exists(file)) return new RpcSettings();
        string fallback = beforeRun ? "." : "; the defaults are used.";
        string? text = null;
        try
        {
            text = BoundedFile.ReadAllText(file, BoundedFile.SETTINGS_MAX_BYTES);
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Source.Error($"{file}: the settings are no JSON object{fallback}");
                return new RpcSettings();
            }
            var keys = new Keys(root, file, reads, beforeRun);
            var d = new RpcSettings();
            return new RpcSettings
            {
                DefaultKey = keys.Key("defaultKey", d.DefaultKey),
                ClientVersion = keys.Text("clientVersion", d.ClientVersion),
                EndpointHost = keys.Text("endpointHost", d.EndpointHost),
                EndpointPort = keys.Port("endpointPort", d.EndpointPort),
                TestEndpointHost = keys.Text("testEndpointHost", d.TestEndpointHost),
                TestEndpointPort = keys.Port("testEndpointPort", d.TestEndpointPort),
                TestAccountUuid = keys.Text("testAccountUuid", d.TestAccountUuid),
                Phone = keys.Text("phone", d.Phone),
                SmsCode = keys.Text("smsCode", d.SmsCode),
                NoticeHost = keys.Text("noticeHost", d.NoticeHost),
                ReleaseNotesUrl = keys.Text("releaseNotesUrl", d.ReleaseNotesUrl),
            };
        }
        catch (Exception e) when (e is JsonException or FileReadException)
        {
            // The text may hold the key, so the parser's message is not logged.
            string why = e is FileReadException refused ? refused.Reason : JsonFault.ReasonWithoutText(text, (JsonException)e);
            Source.Error($"{file} could not be read ({why}){fallback}");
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

    /// <summary>The keys of one file, each checked on its own: every fault is named, never the value.</summary>
    private sealed class Keys
    {
        private readonly JsonElement root;
        private readonly string file;
        private readonly Func<string, bool> reads;
        private readonly bool beforeRun;

        public Keys(JsonElement root, string file, Func<string, bool> reads, bool beforeRun)
        {
            this.root = root;
            this.file = file;
            this.reads = reads;
            this.beforeRun = beforeRun;
            var given = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var property in root.EnumerateObject()) given[property.Name] = given.GetValueOrDefault(property.Name) + 1;
            foreach (var (name, times) in given)
            {
                if (times > 1) Source.Warning($"{file}: {Sanitize.Quoted(name)} is given {times} times; only the last is read.");
            }
        }

        public string Key(string name, string fallback)
        {
            string key = Text(name, fallback);
            if (CanBeKey(key)) return key;
            return Fault(name, $"cannot serve as the key: it must be at least {KEY_BYTES} ASCII letters and digits", fallback);
        }

        public string Text(string name, string fallback)
        {
            if (!root.TryGetProperty(name, out var value)) return fallback;
            if (value.ValueKind != JsonValueKind.String) return Fault(name, "is not a text", fallback);
            return value.GetString() ?? fallback;
        }

        public int Port(string name, int fallback)
        {
            if (!root.TryGetProperty(name, out var value)) return fallback;
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int port) || port < 0 || port > 65535)
                return Fault(name, "is not a port number (0 to 65535)", fallback);
            return port;
        }

        /// <summary>Names the fault of a key (an error when the run reads it) and gives its built-in value.</summary>
        private T Fault<T>(string name, string why, T fallback)
        {
            string fault = $"{file}: \"{name}\" {why}";
            if (!reads(name)) Source.Warning(fault + "; this run does not use it, and its built-in value stays.");
            else Source.Error(fault + (beforeRun ? "." : "; its built-in value is used."));
            return fallback;
        }
    }
}
