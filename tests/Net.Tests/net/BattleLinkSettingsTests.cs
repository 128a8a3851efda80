/*
 * Checks how the battle link's settings are read from an optional JSON file in the read-only data
 * folder and laid over built-in values. Most tests write the file, start a host on that folder
 * through HostWith and read BattleLinkSettings.Current; others call Parse or Load directly. A bad
 * value costs only itself and a bad file costs all its values, in both cases with a logged error.
 * Tests that provoke errors announce them to LogGuard first and then compare the captured text.
 */
using Testing;

namespace Net.Tests.Net;

/// <summary>
/// xUnit makes a new instance for every test case, so each case has its own folder. The host is a
/// using local and ends with the test method, before Dispose gives up the folder it reads from.
/// </summary>
public sealed class BattleLinkSettingsTests : IDisposable
{
    private readonly ScratchFolder folder = new("battle-link-");

    /// <summary>
    /// Null means no file at all, whereas an empty string writes an empty file, which counts as
    /// unreadable. The file is written before the host is made, so it is there whenever the
    /// settings are first read.
    /// </summary>
    private Host HostWith(string? settingsJson)
    {
        Directory.CreateDirectory(folder.Path);
        if (settingsJson != null) File.WriteAllText(Path.Combine(folder.Path, BattleLinkSettings.FileName), settingsJson);
        return new Host(new HostOptions { ReadOnlyDataPath = folder.Path });
    }

    public void Dispose() => folder.Dispose();

    [Fact]
    public void WithoutAFileTheBuiltInValuesHoldAndNoAddressIsGiven()
    {
        using var host = HostWith(null);
        var settings = BattleLinkSettings.Current;

        // Without a file, Current hands out the shared Defaults object itself rather than an equal
        // copy.
        Assert.Same(BattleLinkSettings.Defaults, settings);
        Assert.Equal("", settings.DefaultAddress);
        Assert.Equal(8200, settings.DefaultPort);
        Assert.Equal(5000, settings.ConnectTimeoutMs);
        Assert.Equal(4096, settings.TcpReceiveQueueLimit);
        Assert.Equal(8, settings.KeyEncode.Length);
        Assert.Equal(8, settings.KeyDecode.Length);
        Assert.NotEqual(settings.KeyEncode.ToArray(), settings.KeyDecode.ToArray());
    }

    [Fact]
    public void TheDataFolderFileOverridesTheValuesItNames()
    {
        // The join check is written as a string and needs all 64 bits: its size is beyond 2^53, so
        // a reader that went through a double could lose its last digits. The port and the
        // decoding key are not named and must keep their built-in values.
        using var host = HostWith("""
            { "key_encode": "0011223344556677", "join_check": "-81985529216486896",
              "server_address": "127.0.0.1", "connect_timeout_ms": 750, "vehicle_damage_check": -5,
              "tcp_receive_queue_limit": 64 }
            """);
        var settings = BattleLinkSettings.Current;

        Assert.Equal(Convert.FromHexString("0011223344556677"), settings.KeyEncode.ToArray());
        Assert.Equal(BattleLinkSettings.Defaults.KeyDecode.ToArray(), settings.KeyDecode.ToArray());
        Assert.Equal(-81985529216486896L, settings.JoinCheckConstant);
        Assert.Equal("127.0.0.1", settings.DefaultAddress);
        Assert.Equal(750, settings.ConnectTimeoutMs);
        Assert.Equal(64, settings.TcpReceiveQueueLimit);
        Assert.Equal(8200, settings.DefaultPort);
        Assert.Equal(-5, settings.VehicleDamageCheck);
    }

    /// <summary>
    /// The first three rows are unreadable as a whole, so nothing from them applies. The others
    /// pair one bad value with a good timeout of 750, which must survive. 3000000000 is refused
    /// because it exceeds the largest 32-bit integer, 2147483647.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "battle_link.json could not be read (it is no valid JSON at line 1, byte 3: 'n' is an invalid start of a property name. Expected a '\"'); the built-in values stay until it is mended or removed")]
    [InlineData("", "battle_link.json could not be read (it is empty); the built-in values stay until it is mended or removed")]
    [InlineData("[1, 2]", "battle_link.json could not be read (it holds no JSON object); the built-in values stay until it is mended or removed")]
    [InlineData("""{ "key_encode": "00112233", "connect_timeout_ms": 750 }""", "\"key_encode\" is not 16 hex digits")]
    [InlineData("""{ "server_port": 70000, "connect_timeout_ms": 750 }""", "\"server_port\" is not an integer from 1 to 65535")]
    [InlineData("""{ "join_check": 1.5, "connect_timeout_ms": 750 }""", "\"join_check\" is not a 64-bit integer")]
    [InlineData("""{ "vehicle_damage_check": 3000000000, "connect_timeout_ms": 750 }""", "\"vehicle_damage_check\" is not an integer from")]
    [InlineData("""{ "tcp_receive_queue_limit": 0, "connect_timeout_ms": 750 }""", "\"tcp_receive_queue_limit\" is not an integer from 64 to 1000000")]
    [InlineData("""{ "server_address": "no address", "connect_timeout_ms": 750 }""", "\"server_address\" is not a numeric IPv4 or IPv6 address")]
    [InlineData("""{ "server_address": 127, "connect_timeout_ms": 750 }""", "\"server_address\" is not a numeric IPv4 or IPv6 address")]
    public void ABadFileOrValueLogsAnErrorAndKeepsTheBuiltInValue(string json, string error)
    {
        LogGuard.Expect(error);
        using var host = HostWith(json);
        // The capture opens after the host but before the first use of Current, which is when the
        // file is read and its errors are logged.
        using var log = new LogCapture();

        var settings = BattleLinkSettings.Current;

        Assert.Contains(log.Errors, e => e.Text.Contains(error) && e.Text.StartsWith("battle link settings: "));
        Assert.Equal(BattleLinkSettings.Defaults.KeyEncode.ToArray(), settings.KeyEncode.ToArray());
        Assert.Equal(8200, settings.DefaultPort);
        Assert.Equal(BattleLinkSettings.Defaults.JoinCheckConstant, settings.JoinCheckConstant);
        Assert.Equal(BattleLinkSettings.Defaults.VehicleDamageCheck, settings.VehicleDamageCheck);
        Assert.Equal("", settings.DefaultAddress);
        // The values that were fine still apply.
        Assert.Equal(json.Contains("750") ? 750 : 5000, settings.ConnectTimeoutMs);
    }

    /// <summary>An empty address is no bad value: it names no server, and the links then connect nowhere.</summary>
    [Fact]
    public void AnEmptyServerAddressIsTakenAsNoServerWithoutAnError()
    {
        using var host = HostWith("""{ "server_address": "", "connect_timeout_ms": 750 }""");
        using var log = new LogCapture();

        var settings = BattleLinkSettings.Current;

        Assert.Empty(log.Errors);
        Assert.Equal("", settings.DefaultAddress);
        Assert.Equal(750, settings.ConnectTimeoutMs);
        // With no address, Startup reports false instead of throwing. The log is checked again
        // afterwards, because this attempt must not log an error either.
        Assert.False(new TcpSocket().Startup(settings.DefaultAddress, settings.DefaultPort));
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Reads a setting by its JSON key, so that one test can cover settings of different types. A
    /// key without a case throws, so a misspelt row fails instead of comparing the wrong value.
    /// </summary>
    private static double ValueOf(BattleLinkSettings settings, string key) => key switch
    {
        "ping_interval_s" => settings.PingIntervalSeconds,
        "udp_greeting_interval_s" => settings.UdpGreetingIntervalSeconds,
        "max_unanswered_pings" => settings.MaxUnansweredPings,
        "tcp_receive_queue_limit" => settings.TcpReceiveQueueLimit,
        _ => throw new ArgumentException(key),
    };

    /// <summary>
    /// Each limit is accepted itself and refused one small step beyond. For the two counts, a value
    /// below the range also gets the reason for the lower limit, while one above it gets only the
    /// range: 63 mentions the 64 messages a frame, 1000001 does not.
    /// </summary>
    [Theory]
    // the key, its value as written in the file, and what a refusal says (none: accepted)
    [InlineData("ping_interval_s", "0.1", null)]
    [InlineData("ping_interval_s", "0.1e0", null)]
    [InlineData("ping_interval_s", "0.0999", "is not a number from 0.1 to 600")]
    [InlineData("ping_interval_s", "600", null)]
    [InlineData("ping_interval_s", "600.001", "is not a number from 0.1 to 600")]
    [InlineData("udp_greeting_interval_s", "0.01", null)]
    [InlineData("udp_greeting_interval_s", "0.0099", "is not a number from 0.01 to 60")]
    [InlineData("udp_greeting_interval_s", "60", null)]
    [InlineData("udp_greeting_interval_s", "60.001", "is not a number from 0.01 to 60")]
    [InlineData("max_unanswered_pings", "0", "is not an integer from 2 to 1000: the count includes the ping just sent")]
    [InlineData("max_unanswered_pings", "1", "is not an integer from 2 to 1000: the count includes the ping just sent")]
    [InlineData("max_unanswered_pings", "2", null)]
    [InlineData("max_unanswered_pings", "1000", null)]
    [InlineData("max_unanswered_pings", "1001", "is not an integer from 2 to 1000; its built-in value stays")]
    [InlineData("tcp_receive_queue_limit", "1", "is not an integer from 64 to 1000000: the game takes up to 64 messages a frame")]
    [InlineData("tcp_receive_queue_limit", "63", "is not an integer from 64 to 1000000: the game takes up to 64 messages a frame")]
    [InlineData("tcp_receive_queue_limit", "64", null)]
    [InlineData("tcp_receive_queue_limit", "1000000", null)]
    [InlineData("tcp_receive_queue_limit", "1000001", "is not an integer from 64 to 1000000; its built-in value stays")]
    public void AValueAtABoundIsAcceptedAsWrittenAndOneBeyondItRefusedWithTheReason(string key, string written, string? refusal)
    {
        // Only the start of the message is built here, which is why it is compared with StartsWith
        // below. Parse gets bare text and so names no file, unlike Load. In accepted rows refusal
        // is null and this string goes unused.
        string error = "battle link settings: \"" + key + "\" " + refusal;
        if (refusal != null) LogGuard.Expect(error);
        using var log = new LogCapture();

        var settings = BattleLinkSettings.Parse("{ \"" + key + "\": " + written + " }");

        double expected = refusal == null ? double.Parse(written, System.Globalization.CultureInfo.InvariantCulture) : ValueOf(BattleLinkSettings.Defaults, key);
        // Both sides are narrowed to float before comparing. A setting held as a float would give
        // about 0.1000000015 for 0.1 when widened, which is not equal to the double 0.1.
        Assert.Equal((float)expected, (float)ValueOf(settings, key));
        if (refusal == null) Assert.Empty(log.Errors);
        else Assert.Single(log.Errors, e => e.Text.StartsWith(error, StringComparison.Ordinal));
    }

    [Fact]
    public void KeysFromTheFileScrambleWhatTheLinkSends()
    {
        using var host = HostWith("""{ "key_encode": "0102040810204080", "key_decode": "8040201008040201" }""");
        var data = new byte[] { 0x81 };

        XOREncrypt.Encrypt(data, 1, 0);

        // A plain XOR of 0x81 with the first key byte, 0x01, would give 0x80, and no other byte of
        // this key leads to 0x02 that way either. The expected value therefore covers the whole
        // scrambling step and not just the choice of key. Encrypt is given no settings, so the key
        // can only reach it through the current host's file.
        Assert.Equal(0x02, data[0]);
    }

    /// <summary>
    /// A key given more than once is warned of, since only its last value is read; a check before
    /// a run that does not start on an error names no built-in value, the game's own reading does.
    /// </summary>
    [Theory]
    [InlineData(false, "\"server_port\" is not an integer from 1 to 65535; its built-in value stays")]
    [InlineData(true, "\"server_port\" is not an integer from 1 to 65535")]
    public void ARepeatedKeyIsWarnedOfAndACheckBeforeARunNamesNoFallback(bool beforeRun, string error)
    {
        LogGuard.Require("server_port");
        using var host = HostWith("""{ "connect_timeout_ms": 700, "connect_timeout_ms": 750, "server_port": 0 }""");
        using var log = new LogCapture();

        // Load is called directly because Current offers no way to pass beforeRun. The flag
        // changes only the wording of the error: in both rows the port falls back to 8200 and the
        // later timeout, 750, wins over 700.
        var settings = BattleLinkSettings.Load(folder.Path, beforeRun);

        Assert.Equal((750, 8200), (settings.ConnectTimeoutMs, settings.DefaultPort));
        string file = Path.Combine(folder.Path, BattleLinkSettings.FileName);
        // Comparing whole lists also proves that there is exactly one warning and one error. A
        // repeated key is no error, since its last value is still used.
        Assert.Equal([$"battle link settings: {file}: \"connect_timeout_ms\" is given 2 times; only the last is read"], log.Texts(LogLevel.Warning));
        Assert.Equal([$"battle link settings: {file}: " + error], log.Texts(LogLevel.Error));
    }
}
