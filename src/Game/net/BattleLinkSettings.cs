using System.Globalization;
using System.Text.Json;

namespace Game.Net;

/// <summary>
/// The built-in values of the battle link, in one record that the read-only data folder may
/// override ("battle_link.json"): the two scrambling keys, the join check constant, the
/// server's default address and port, the connect time-out and the bound on unread messages.
/// Every key is optional; a file that cannot be read logs an error and leaves the defaults, a
/// bad value logs an error and leaves that value's default. The record never changes once
/// built, so socket threads read it freely.
/// </summary>
public sealed record BattleLinkSettings
{
    public const string FileName = "battle_link.json";

    private static readonly byte[] DefaultKeyEncode = { 0x5A, 0x13, 0xC7, 0x2E, 0x91, 0x4B, 0xE8, 0x36 };
    private static readonly byte[] DefaultKeyDecode = { 0xA7, 0x3C, 0x58, 0xD1, 0x0F, 0x6E, 0x92, 0xB4 };

    private static volatile BattleLinkSettings? current;

    /// <summary>Speaks for the settings file in the log.</summary>
    public static readonly LogSource Source = new("battle link settings", ownFiles: true);

    static BattleLinkSettings() => Host.ProcessReset += () => current = null;

    public static readonly BattleLinkSettings Defaults = new(DefaultKeyEncode, DefaultKeyDecode);

    private BattleLinkSettings(byte[] keyEncode, byte[] keyDecode)
    {
        this.keyEncode = keyEncode;
        this.keyDecode = keyDecode;
    }

    private byte[] keyEncode { get; init; }

    private byte[] keyDecode { get; init; }

    /// <summary>The key of bodies the client sends (the server descrambles with it).</summary>
    public ReadOnlySpan<byte> KeyEncode => keyEncode;

    /// <summary>The key of bodies the client receives (the server scrambles with it).</summary>
    public ReadOnlySpan<byte> KeyDecode => keyDecode;

    /// <summary>The 64-bit value the server expects in every join.</summary>
    public long JoinCheckConstant { get; init; } = 0x2B7E_1516_28AE_D2A6;

    /// <summary>Where the battle server is when no match ticket names it; empty: nowhere.</summary>
    public string DefaultAddress { get; init; } = "";

    public int DefaultPort { get; init; } = 8200;

    /// <summary>The port of the placeholder reliable transport.</summary>
    public int UdtPort { get; init; } = 9000;

    /// <summary>How long a TCP connect may hold the main thread before it counts as failed.</summary>
    public int ConnectTimeoutMs { get; init; } = 5000;

    /// <summary>Seconds between the session's pings on the reliable link.</summary>
    public float PingIntervalSeconds { get; init; } = 5f;

    /// <summary>
    /// Unanswered pings at which the session gives the link up. The count is taken right after a
    /// ping goes out and includes it, so it is at least 2: at 1 the first ping ends every link
    /// before any server could answer it.
    /// </summary>
    public int MaxUnansweredPings { get; init; } = 3;

    public const int MIN_UNANSWERED_PINGS = 2;

    /// <summary>Seconds between UDP greetings until the server is heard on UDP.</summary>
    public float UdpGreetingIntervalSeconds { get; init; } = 0.5f;

    // Vehicle sync.

    /// <summary>
    /// Combined by exclusive-or with a vehicle's crash damage into the check value the battle
    /// server verifies ("vehicle_damage_check"); fixed together with the server.
    /// </summary>
    public int VehicleDamageCheck { get; init; } = 0x13572468;

    // Bounds on what the server may send.

    /// <summary>
    /// Messages the reliable link holds unread at most; a server that sends more than the game
    /// takes floods it, and the link is closed rather than grow without end.
    /// </summary>
    public int TcpReceiveQueueLimit { get; init; } = 4096;

    /// <summary>
    /// The least <see cref="TcpReceiveQueueLimit"/>: what the session applies in one frame. A
    /// well-behaved server sends in bursts (a join into a busy room brings the reply, a respawn
    /// for every living player, the score and the UDP offer at once), and the link must hold a
    /// burst that the next frame would take whole.
    /// </summary>
    public const int MIN_TCP_RECEIVE_QUEUE_LIMIT = BattleServer.MESSAGES_PER_FRAME;

    /// <summary>The settings of this process: the data folder's file over the defaults, read on first use.</summary>
    public static BattleLinkSettings Current
    {
        get => current ??= Load(Host.Current?.ReadOnlyDataPath);
        // Tests and tools replace the record until the next host starts.
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Set while the file is checked before a run that does not start on an error: an error then
    /// names no built-in value, since none will be used.
    /// </summary>
    [ThreadStatic]
    private static bool beforeRun;

    /// <summary>The file being read, named in every line about it; none for a text given as such.</summary>
    [ThreadStatic]
    private static string? readFrom;

    /// <summary>The settings file of <paramref name="folder"/> over the defaults; the defaults alone when there is none.</summary>
    public static BattleLinkSettings Load(string? folder) => Load(folder, checkBeforeRun: false);

    /// <param name="checkBeforeRun">The reading is a check before a run that does not start on an error.</param>
    public static BattleLinkSettings Load(string? folder, bool checkBeforeRun)
    {
        beforeRun = checkBeforeRun;
        try
        {
            return LoadFile(folder);
        }
        finally
        {
            beforeRun = false;
        }
    }

    private static BattleLinkSettings LoadFile(string? folder)
    {
        if (string.IsNullOrEmpty(folder))
        {
            return Defaults;
        }
        var path = Path.Combine(folder, FileName);
        string text;
        try
        {
            // A folder in the file's place is no absent file; reading it says why it cannot be read.
            if (!File.Exists(path) && !Directory.Exists(path))
            {
                return Defaults;
            }
            text = BoundedFile.ReadAllText(path, BoundedFile.SETTINGS_MAX_BYTES);
        }
        catch (FileReadException e)
        {
            Source.Error("cannot read " + path + ": " + e.Reason + ValuesStay);
            return Defaults;
        }
        return Parse(text, path);
    }

    /// <summary>
    /// Reads a settings document over the defaults (see the class summary for bad input); the
    /// lines about it name <paramref name="file"/> when it was read from one.
    /// </summary>
    public static BattleLinkSettings Parse(string text, string? file = null)
    {
        readFrom = file;
        try
        {
            return ParseText(text);
        }
        finally
        {
            readFrom = null;
        }
    }

    private static BattleLinkSettings ParseText(string text)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            Unusable(JsonFault.Reason(text, e), "unreadable document: " + e.Message);
            return Defaults;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Unusable("it holds no JSON object", "the document is no JSON object");
                return Defaults;
            }
            WarnOfRepeatedKeys(root);
            var d = Defaults;
            return new BattleLinkSettings(
                Key(root, "key_encode", DefaultKeyEncode),
                Key(root, "key_decode", DefaultKeyDecode))
            {
                JoinCheckConstant = Int64(root, "join_check", d.JoinCheckConstant),
                DefaultAddress = Address(root, "server_address", d.DefaultAddress),
                DefaultPort = Int(root, "server_port", d.DefaultPort, 1, 65535),
                UdtPort = Int(root, "udt_port", d.UdtPort, 1, 65535),
                ConnectTimeoutMs = Int(root, "connect_timeout_ms", d.ConnectTimeoutMs, 1, 120_000),
                PingIntervalSeconds = Float(root, "ping_interval_s", d.PingIntervalSeconds, 0.1, 600),
                MaxUnansweredPings = Int(root, "max_unanswered_pings", d.MaxUnansweredPings, MIN_UNANSWERED_PINGS, 1000,
                    "the count includes the ping just sent, so below " + MIN_UNANSWERED_PINGS + " the first ping ends the link before the server can answer"),
                UdpGreetingIntervalSeconds = Float(root, "udp_greeting_interval_s", d.UdpGreetingIntervalSeconds, 0.01, 60),
                VehicleDamageCheck = Int(root, "vehicle_damage_check", d.VehicleDamageCheck, int.MinValue, int.MaxValue),

                // Bounds on what the server may send.
                TcpReceiveQueueLimit = Int(root, "tcp_receive_queue_limit", d.TcpReceiveQueueLimit, MIN_TCP_RECEIVE_QUEUE_LIMIT, 1_000_000,
                    "the game takes up to " + MIN_TCP_RECEIVE_QUEUE_LIMIT + " messages a frame, and a server sends that many at once when a player joins a busy room"),
            };
        }
    }

    /// <summary>A copy with other keys (tests and tools); each key is 8 bytes.</summary>
    public BattleLinkSettings WithKeys(ReadOnlySpan<byte> encode, ReadOnlySpan<byte> decode)
    {
        if (encode.Length != 8 || decode.Length != 8)
        {
            throw new ArgumentException("a scrambling key is 8 bytes");
        }
        return this with { keyEncode = encode.ToArray(), keyDecode = decode.ToArray() };
    }

    private static string ValuesStay => beforeRun ? "" : "; the built-in values stay";

    /// <summary>Where a line about the file starts: its name, when it has one.</summary>
    private static string Where => readFrom == null ? "" : readFrom + ": ";

    /// <summary>A document that is no settings at all: of a file, its name, why in plain words, and what to do.</summary>
    private static void Unusable(string why, string ofText)
    {
        if (readFrom == null) Source.Error(ofText + ValuesStay);
        else Source.Error(readFrom + " could not be read (" + why + ")"
                          + (beforeRun ? "; mend it, or remove it to use the built-in values" : "; the built-in values stay until it is mended or removed"));
    }

    private static void Bad(string key, string why) =>
        Source.Error(Where + "\"" + key + "\" " + why + (beforeRun ? "" : "; its built-in value stays"));

    /// <summary>Of a key given more than once only the last is read; the others would be lost without a word.</summary>
    private static void WarnOfRepeatedKeys(JsonElement root)
    {
        var given = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var property in root.EnumerateObject()) given[property.Name] = given.GetValueOrDefault(property.Name) + 1;
        foreach (var (name, times) in given)
        {
            if (times > 1) Source.Warning(Where + Sanitize.Quoted(name) + " is given " + times + " times; only the last is read");
        }
    }

    private static byte[] Key(JsonElement root, string key, byte[] fallback)
    {
        if (!root.TryGetProperty(key, out var value))
        {
            return fallback;
        }
        // Sixteen hex digits: the key's eight bytes in wire order.
        if (value.ValueKind == JsonValueKind.String && value.GetString() is { Length: 16 } hex)
        {
            try
            {
                return Convert.FromHexString(hex);
            }
            catch (FormatException)
            {
            }
        }
        Bad(key, "is not 16 hex digits");
        return fallback;
    }

    private static long Int64(JsonElement root, string key, long fallback)
    {
        if (!root.TryGetProperty(key, out var value))
        {
            return fallback;
        }
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var number))
        {
            return number;
        }
        // A 64-bit value may also be written as text, since many JSON writers lose its low digits.
        if (value.ValueKind == JsonValueKind.String
            && long.TryParse(value.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out number))
        {
            return number;
        }
        Bad(key, "is not a 64-bit integer");
        return fallback;
    }

    /// <param name="belowMin">Why a value below <paramref name="min"/> cannot work, told with its refusal.</param>
    private static int Int(JsonElement root, string key, int fallback, int min, int max, string? belowMin = null)
    {
        if (!root.TryGetProperty(key, out var value))
        {
            return fallback;
        }
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number))
        {
            if (number >= min && number <= max)
            {
                return number;
            }
            if (number < min && belowMin != null)
            {
                Bad(key, "is not an integer from " + min + " to " + max + ": " + belowMin);
                return fallback;
            }
        }
        Bad(key, "is not an integer from " + min + " to " + max);
        return fallback;
    }

    /// <summary>
    /// A number within bounds as written in the file: both sides are compared as doubles, so "0.1"
    /// at a bound of 0.1 is inside it (0.1 as a float is a little more than 0.1 as a double).
    /// </summary>
    private static float Float(JsonElement root, string key, float fallback, double min, double max)
    {
        if (!root.TryGetProperty(key, out var value))
        {
            return fallback;
        }
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var number) && number >= min && number <= max)
        {
            return (float)number;
        }
        Bad(key, "is not a number from " + min.ToString(CultureInfo.InvariantCulture) + " to " + max.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    private static string Address(JsonElement root, string key, string fallback)
    {
        if (!root.TryGetProperty(key, out var value))
        {
            return fallback;
        }
        // The links connect to numeric addresses and look no name up; empty names no server.
        if (value.ValueKind == JsonValueKind.String && value.GetString() is { } text
            && (text.Length == 0 || System.Net.IPAddress.TryParse(text, out _)))
        {
            return text;
        }
        Bad(key, "is not a numeric IPv4 or IPv6 address");
        return fallback;
    }
}
