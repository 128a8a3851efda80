using System.Globalization;
using System.Text;

namespace Peers.Host;

/// <summary>What the doubles' program is asked to run, with the defaults a hand-played match needs.</summary>
public sealed record PeersOptions
{
    /// <summary>The only address the doubles listen on.</summary>
    public const string ADDRESS = "127.0.0.1";

    public const string DEFAULT_ROOM = "1";
    public const int DEFAULT_TOKEN = 1000;
    public const int DEFAULT_MATCH_SECONDS = 120;
    public const int MAX_MATCH_SECONDS = 86_400;
    public const int DEFAULT_RESPAWN_SECONDS = 5;
    public const int MAX_RESPAWN_SECONDS = 600;
    public const int MAX_OPPONENTS = 8;
    public const int MAX_RUN_SECONDS = 86_400;

    /// <summary>The battle server's TCP port; 0 for one the system picks.</summary>
    public int BattlePort { get; init; } = ShippedSettings.BattlePort;

    /// <summary>The matchmaking server's port; 0 for one the system picks.</summary>
    public int RpcPort { get; init; } = ShippedSettings.RpcPort;

    /// <summary>Whether the matchmaking server runs beside the battle server.</summary>
    public bool Rpc { get; init; } = true;

    /// <summary>The ticket of the room kept open for <c>--battle</c>: its room number and token.</summary>
    public string Room { get; init; } = DEFAULT_ROOM;

    public int Token { get; init; } = DEFAULT_TOKEN;

    /// <summary>How long a match lasts, from the first player's join; the leading team wins.</summary>
    public int MatchSeconds { get; init; } = DEFAULT_MATCH_SECONDS;

    public int RespawnSeconds { get; init; } = DEFAULT_RESPAWN_SECONDS;

    /// <summary>Scripted players that join each room once a player is in and shoot the other team.</summary>
    public int Opponents { get; init; } = 1;

    /// <summary>Players the queue gathers into one match, 1 or 2.</summary>
    public int PlayersPerMatch { get; init; } = 1;

    /// <summary>Stop after this many seconds; null: run until stopped.</summary>
    public int? Seconds { get; init; }

    public static PeersParse Parse(IReadOnlyList<string> args)
    {
        var options = new PeersOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg, value = "";
            bool inline = false;
            int equals = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 0)
            {
                name = arg[..equals];
                value = arg[(equals + 1)..];
                inline = true;
            }
            if (name is "--help" or "-h" or "-?") return new PeersParse(null, null, true);
            if (name == "--no-rpc")
            {
                if (inline) return PeersParse.Refused("--no-rpc takes no value.");
                options = options with { Rpc = false };
                continue;
            }
            if (!Takes(name)) return PeersParse.Refused($"unknown option \"{arg}\".");
            if (!inline)
            {
                if (i + 1 >= args.Count) return PeersParse.Refused($"{name} needs a value.");
                value = args[++i];
            }
            string? error = null;
            switch (name)
            {
                case "--address":
                    // The doubles are for this machine alone.
                    if (value != ADDRESS) error = $"--address: \"{value}\" is refused; the doubles listen on {ADDRESS} only.";
                    break;
                case "--battle-port":
                    if (Whole(value, 0, 65535) is { } battlePort) options = options with { BattlePort = battlePort };
                    else error = $"--battle-port: \"{value}\" is not a port from 0 to 65535 (0: any free port).";
                    break;
                case "--rpc-port":
                    if (Whole(value, 0, 65535) is { } rpcPort) options = options with { RpcPort = rpcPort };
                    else error = $"--rpc-port: \"{value}\" is not a port from 0 to 65535 (0: any free port).";
                    break;
                case "--room":
                    if (value.Length > 0 && value.Length <= 64 && value.All(char.IsAsciiLetterOrDigit)) options = options with { Room = value };
                    else error = $"--room: \"{value}\" is not a room number (1 to 64 letters and digits).";
                    break;
                case "--token":
                    if (Whole(value, int.MinValue, int.MaxValue) is { } token) options = options with { Token = token };
                    else error = $"--token: \"{value}\" is not a whole number.";
                    break;
                case "--match-seconds":
                    if (Whole(value, 1, MAX_MATCH_SECONDS) is { } match) options = options with { MatchSeconds = match };
                    else error = $"--match-seconds: \"{value}\" is not a whole number from 1 to {MAX_MATCH_SECONDS}.";
                    break;
                case "--respawn-seconds":
                    if (Whole(value, 0, MAX_RESPAWN_SECONDS) is { } respawn) options = options with { RespawnSeconds = respawn };
                    else error = $"--respawn-seconds: \"{value}\" is not a whole number from 0 to {MAX_RESPAWN_SECONDS}.";
                    break;
                case "--opponents":
                    if (Whole(value, 0, MAX_OPPONENTS) is { } opponents) options = options with { Opponents = opponents };
                    else error = $"--opponents: \"{value}\" is not a whole number from 0 to {MAX_OPPONENTS}.";
                    break;
                case "--players":
                    if (Whole(value, 1, 2) is { } players) options = options with { PlayersPerMatch = players };
                    else error = $"--players: \"{value}\" is not 1 or 2.";
                    break;
                case "--seconds":
                    if (Whole(value, 1, MAX_RUN_SECONDS) is { } seconds) options = options with { Seconds = seconds };
                    else error = $"--seconds: \"{value}\" is not a whole number from 1 to {MAX_RUN_SECONDS}.";
                    break;
            }
            if (error != null) return PeersParse.Refused(error);
        }
        if (options.Rpc && options.BattlePort != 0 && options.BattlePort == options.RpcPort)
        {
            return PeersParse.Refused($"--battle-port and --rpc-port are both {options.BattlePort}; the two servers need ports of their own.");
        }
        return new PeersParse(options, null, false);
    }

    public static string Help(string program)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"Usage: {program} [options]\n\n");
        text.Append("The battle server and the matchmaking server doubles, on ").Append(ADDRESS)
            .Append(" only, with the keys the game ships with, until Ctrl+C.\n");
        text.Append("Play against them with the skirmish program's --battle (the ticket printed at the start) or --rpc.\n\nOptions:\n");
        Line(text, "--address A", $"the address to listen on; only {ADDRESS} is accepted");
        Line(text, "--battle-port N", $"the battle server's TCP port, 0 for any free one (default {ShippedSettings.BattlePort}); its UDP port is any free one");
        Line(text, "--rpc-port N", $"the matchmaking server's port, 0 for any free one (default {ShippedSettings.RpcPort})");
        Line(text, "--no-rpc", "the battle server alone");
        Line(text, "--room ROOM", $"the room number of the ticket for --battle (default {DEFAULT_ROOM})");
        Line(text, "--token N", $"the token of that ticket (default {DEFAULT_TOKEN})");
        Line(text, "--match-seconds S", $"length of a match from the first join, 1 to {MAX_MATCH_SECONDS}; the leading team wins, blue on a tie (default {DEFAULT_MATCH_SECONDS})");
        Line(text, "--respawn-seconds S", $"seconds from a death to the respawn, 0 to {MAX_RESPAWN_SECONDS} (default {DEFAULT_RESPAWN_SECONDS})");
        Line(text, "--opponents N", $"scripted players that join each match on the other team and shoot, 0 to {MAX_OPPONENTS} (default 1)");
        Line(text, "--players N", "players the matchmaking queue puts in one match, 1 or 2 (default 1)");
        Line(text, "--seconds S", $"stop after S seconds, 1 to {MAX_RUN_SECONDS} (default: run until Ctrl+C)");
        Line(text, "-h, --help", "show this help");
        text.Append("\nExit codes: 0 stopped, 1 a server could not start (a port in use), 2 bad options.\n");
        return text.ToString();
    }

    private static bool Takes(string name) => name is "--address" or "--battle-port" or "--rpc-port" or "--room" or "--token"
        or "--match-seconds" or "--respawn-seconds" or "--opponents" or "--players" or "--seconds";

    private static int? Whole(string text, int min, int max) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) && value >= min && value <= max ? value : null;

    private static void Line(StringBuilder text, string option, string what) => text.Append("  ").Append(option.PadRight(22)).Append(what).Append('\n');
}

/// <summary>Parsed options, the refusal of bad ones, or a request for the help text.</summary>
public sealed record PeersParse(PeersOptions? Options, string? Error, bool ShowHelp)
{
    public static PeersParse Refused(string error) => new(null, error, false);
}
