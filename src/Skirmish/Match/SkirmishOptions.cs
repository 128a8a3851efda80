using System.Globalization;
using System.Text;

namespace Skirmish;

/// <summary>
/// The skirmish program's command line: options as "--name value" or "--name=value". A bad
/// option, a missing or malformed value, a value out of range or an option given twice is
/// refused with a message that names it.
/// </summary>
public static class SkirmishOptions
{
    public const int MIN_BOTS = 2;
    public const int MAX_BOTS = 2 * SkirmishSettings.MAX_BOTS_PER_TEAM;
    public const int MIN_RESPAWN = 1;
    public const int MAX_RESPAWN = 500;
    public const float MAX_GAME_SECONDS = 1_000_000f;

    /// <summary>What the command line asked for: a match to run, the help text, or an error.</summary>
    public sealed record Parsed(SkirmishSettings? Settings, bool ShowHelp, string? Error);

    private static readonly string[] Flags = ["--realtime", "--quiet", "--menus", "--help", "-h"];
    private static readonly string[] Valued = ["--map", "--bots", "--balance", "--respawn", "--seed", "--max-seconds", "--png", "--battle", "--room", "--token", "--rpc"];

    public static Parsed Parse(IReadOnlyList<string> args)
    {
        var settings = new SkirmishSettings();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var online = new OnlineParts();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i] ?? "";
            string name = arg;
            string? value = null;
            int equals = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                name = arg[..equals];
                value = arg[(equals + 1)..];
            }

            if (Array.IndexOf(Flags, name) >= 0)
            {
                if (value != null) return Fail($"{name} takes no value.");
                if (name is "--help" or "-h") return new Parsed(null, true, null);
                if (!seen.Add(name)) return Fail($"{name} is given twice.");
                settings = name switch
                {
                    "--realtime" => settings with { Realtime = true },
                    "--menus" => settings with { Menus = true },
                    _ => settings with { Quiet = true },
                };
                continue;
            }
            if (Array.IndexOf(Valued, name) < 0)
            {
                return Fail(name.StartsWith('-') ? $"Unknown option {name}." : $"Unexpected argument \"{arg}\"; options start with --.");
            }
            if (!seen.Add(name)) return Fail($"{name} is given twice.");
            if (value == null)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return Fail($"{name} needs a value.");
                value = args[++i];
            }

            string? error = name is "--battle" or "--room" or "--token" ? online.Apply(name, value) : Apply(name, value, ref settings);
            if (error == null && name == "--rpc") error = ApplyRpc(value, ref settings);
            if (error != null) return Fail(error);
        }
        if (online.Any)
        {
            if (online.Complete is not { } target) return Fail("--battle, --room and --token go together: " + online.Missing + " is missing.");
            if (settings.Menus) return Fail("--menus plays offline; it does not go with --battle.");
            settings = settings with { Battle = target };
        }
        if (settings.Rpc != null && (settings.Battle != null || settings.Menus))
        {
            return Fail("--rpc finds its battle itself; it goes with neither --battle nor --menus.");
        }
        if (settings.Menus && Array.IndexOf(MainSetting.SceneName, settings.Map) < 0)
        {
            return Fail($"--menus: the set-up menu has no map \"{settings.Map}\". Maps: {string.Join(", ", MainSetting.SceneName.Select(n => "\"" + n + "\""))}.");
        }
        return new Parsed(settings, false, null);
    }

    /// <summary>The three options of an online run, gathered before they are checked together.</summary>
    private sealed class OnlineParts
    {
        private string? host;
        private int port;
        private string? room;
        private int? token;

        public bool Any => host != null || room != null || token != null;

        public OnlineBattleTarget? Complete => host != null && room != null && token is { } t ? new OnlineBattleTarget(host, port, room, t) : null;

        public string Missing => host == null ? "--battle" : room == null ? "--room" : "--token";

        public string? Apply(string name, string value)
        {
            switch (name)
            {
                case "--battle":
                    int colon = value.LastIndexOf(':');
                    if (colon <= 0 || !TryInt(value[(colon + 1)..], out int p) || p < 1 || p > 65535 || value[..colon].Any(char.IsWhiteSpace))
                    {
                        return $"--battle: \"{value}\" is not HOST:PORT with a port from 1 to 65535.";
                    }
                    host = value[..colon];
                    port = p;
                    return null;
                case "--room":
                    if (string.IsNullOrWhiteSpace(value)) return "--room: needs a room number.";
                    room = value;
                    return null;
                default:
                    if (!TryInt(value, out int t)) return $"--token: \"{value}\" is not a whole number.";
                    token = t;
                    return null;
            }
        }
    }

    private static string? ApplyRpc(string value, ref SkirmishSettings settings)
    {
        int colon = value.LastIndexOf(':');
        if (colon <= 0 || !TryInt(value[(colon + 1)..], out int port) || port < 1 || port > 65535 || value[..colon].Any(char.IsWhiteSpace))
        {
            return $"--rpc: \"{value}\" is not HOST:PORT with a port from 1 to 65535.";
        }
        settings = settings with { Rpc = new RpcEndpoint(value[..colon], port) };
        return null;
    }

    private static string? Apply(string name, string value, ref SkirmishSettings settings)
    {
        switch (name)
        {
            case "--rpc":
                return null;
            case "--map":
                var level = BuiltInLevels.Find(value);
                if (level == null) return $"--map: no level named \"{value}\". Levels: {LevelList()}.";
                settings = settings with { Map = level.Name };
                return null;
            case "--bots":
                if (!TryInt(value, out int bots) || bots < MIN_BOTS || bots > MAX_BOTS) return $"--bots: \"{value}\" is not a whole number from {MIN_BOTS} to {MAX_BOTS}.";
                settings = settings with { Bots = bots };
                return null;
            case "--balance":
                if (!TryFloat(value, out float balance) || balance < 0f || balance > 1f) return $"--balance: \"{value}\" is not a number from 0 to 1 (the red team's share).";
                settings = settings with { Balance = balance };
                return null;
            case "--respawn":
                if (!TryInt(value, out int respawn) || respawn < MIN_RESPAWN || respawn > MAX_RESPAWN) return $"--respawn: \"{value}\" is not a whole number of seconds from {MIN_RESPAWN} to {MAX_RESPAWN}.";
                settings = settings with { RespawnSeconds = respawn };
                return null;
            case "--seed":
                if (!TryInt(value, out int seed)) return $"--seed: \"{value}\" is not a whole number.";
                settings = settings with { Seed = seed };
                return null;
            case "--max-seconds":
                if (!TryFloat(value, out float max) || !(max > 0f) || max > MAX_GAME_SECONDS) return $"--max-seconds: \"{value}\" is not a number of game seconds above 0 and at most {MAX_GAME_SECONDS:0}.";
                settings = settings with { MaxSeconds = max };
                return null;
            case "--png":
                if (string.IsNullOrWhiteSpace(value)) return "--png: needs a file name.";
                settings = settings with { PngPath = value };
                return null;
            default:
                return $"Unknown option {name}.";
        }
    }

    private static bool TryInt(string s, out int value) => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    private static bool TryFloat(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private static Parsed Fail(string message) => new(null, false, message);

    private static string LevelList() => string.Join(", ", BuiltInLevels.All.Select(l => "\"" + l.Name + "\""));

    /// <summary>The help text, with the defaults and the levels.</summary>
    public static string Help(string program)
    {
        var d = new SkirmishSettings();
        var text = new StringBuilder();
        text.AppendLine($"Usage: {program} [options]");
        text.AppendLine();
        text.AppendLine("Plays an offline skirmish of bots on a built-in level, headless, as fast as the machine allows,");
        text.AppendLine("while the local player stays on the loadout screen. Shows the match as it goes and the result.");
        text.AppendLine();
        text.AppendLine("Options:");
        text.AppendLine($"  --map NAME          level to play (default \"{d.Map}\")");
        text.AppendLine($"  --bots N            bots of both teams together, {MIN_BOTS} to {MAX_BOTS} (default {d.Bots})");
        text.AppendLine($"  --balance F         the red team's share of the bots, 0 to 1 (default {d.Balance.ToString(CultureInfo.InvariantCulture)})");
        text.AppendLine($"  --respawn S         seconds between respawn waves, {MIN_RESPAWN} to {MAX_RESPAWN} (default {d.RespawnSeconds})");
        text.AppendLine($"  --seed N            seed of the match's random draws (default {d.Seed})");
        text.AppendLine($"  --max-seconds S     stop after this many game seconds if the match has not ended (default {d.MaxSeconds:0})");
        text.AppendLine("  --realtime          run at the speed of the wall clock");
        text.AppendLine("  --quiet             show only the result");
        text.AppendLine("  --menus             play it through the menus by taps: consent, title, set-up menu, deploy, and back to the title");
        text.AppendLine("  --png FILE          save a picture of the map at the end");
        text.AppendLine("  --battle HOST:PORT  join that battle server as an online client on \"" + BuiltInLevels.ONLINE_LEVEL + "\" instead (real time;");
        text.AppendLine("                      --max-seconds caps the wall seconds); needs --room and --token");
        text.AppendLine("  --room ROOM         the room number of the match ticket");
        text.AppendLine("  --token N           the token of the match ticket");
        text.AppendLine("  --rpc HOST:PORT     through the title's online button: log in at that matchmaking server with");
        text.AppendLine("                      the stored account, ask for a match with the class panel's match button, then");
        text.AppendLine("                      play the battle it names as --battle does");
        text.AppendLine("  --help, -h          show this text");
        text.AppendLine();
        text.AppendLine($"Victory points: {d.VictoryPoints}. They only scale the score bar and never end a match: a match ends");
        text.AppendLine($"when a team holds no spawn point, or at the first point scored after {ScoreUi.MATCH_SECONDS:0} s of game time.");
        text.AppendLine($"Levels: {LevelList()}.");
        text.AppendLine("Exit codes: 0 the match ran cleanly (to its end or its time cap), 1 the game logged errors or the run failed, 2 bad options.");
        text.AppendLine("Online: 0 the server ended the match, 1 the link failed or timed out (or the cap was reached), 2 bad options.");
        return text.ToString();
    }
}
