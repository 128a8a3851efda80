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

    /// <summary>
    /// One option of the command line: its name, the kind of value it takes (none for a flag), its
    /// help, how it sets the options from its value (null: refused), and the refusal's words after
    /// the name, "{0}" for the value.
    /// </summary>
    private sealed record Choice(string Name, string Value, string Help, Func<PeersOptions, string, PeersOptions?> Read, string Refusal = "");

    private static readonly Choice[] Choices =
    [
        new("--address", "A", $"the address to listen on; only {ADDRESS} is accepted",
            // The doubles are for this machine alone.
            (o, v) => v == ADDRESS ? o : null, "\"{0}\" is refused; the doubles listen on " + ADDRESS + " only."),
        new("--battle-port", "N", $"the battle server's TCP port, 0 for any free one (default {ShippedSettings.BattlePort}); its UDP port is any free one",
            (o, v) => Whole(v, 0, 65535) is { } port ? o with { BattlePort = port } : null, "\"{0}\" is not a port from 0 to 65535 (0: any free port)."),
        new("--rpc-port", "N", $"the matchmaking server's port, 0 for any free one (default {ShippedSettings.RpcPort})",
            (o, v) => Whole(v, 0, 65535) is { } port ? o with { RpcPort = port } : null, "\"{0}\" is not a port from 0 to 65535 (0: any free port)."),
        new("--no-rpc", "", "the battle server alone", (o, _) => o with { Rpc = false }),
        new("--room", "ROOM", $"the room number of the ticket for --battle (default {DEFAULT_ROOM})",
            (o, v) => v.Length > 0 && v.Length <= 64 && v.All(char.IsAsciiLetterOrDigit) ? o with { Room = v } : null,
            "\"{0}\" is not a room number (1 to 64 letters and digits)."),
        new("--token", "N", $"the token of that ticket (default {DEFAULT_TOKEN})",
            (o, v) => Whole(v, int.MinValue, int.MaxValue) is { } token ? o with { Token = token } : null,
            $"\"{{0}}\" is not a whole number from {int.MinValue} to {int.MaxValue}."),
        new("--match-seconds", "S", $"length of a match from the first join, 1 to {MAX_MATCH_SECONDS}; the leading team wins, blue on a tie (default {DEFAULT_MATCH_SECONDS})",
            (o, v) => Whole(v, 1, MAX_MATCH_SECONDS) is { } match ? o with { MatchSeconds = match } : null,
            $"\"{{0}}\" is not a whole number from 1 to {MAX_MATCH_SECONDS}."),
        new("--respawn-seconds", "S", $"seconds from a death to the respawn, 0 to {MAX_RESPAWN_SECONDS} (default {DEFAULT_RESPAWN_SECONDS})",
            (o, v) => Whole(v, 0, MAX_RESPAWN_SECONDS) is { } respawn ? o with { RespawnSeconds = respawn } : null,
            $"\"{{0}}\" is not a whole number from 0 to {MAX_RESPAWN_SECONDS}."),
        new("--opponents", "N", $"scripted players that join each match on the other team and shoot, 0 to {MAX_OPPONENTS} (default 1)",
            (o, v) => Whole(v, 0, MAX_OPPONENTS) is { } opponents ? o with { Opponents = opponents } : null,
            $"\"{{0}}\" is not a whole number from 0 to {MAX_OPPONENTS}."),
        new("--players", "N", "players the matchmaking queue puts in one match, 1 or 2 (default 1)",
            (o, v) => Whole(v, 1, 2) is { } players ? o with { PlayersPerMatch = players } : null, "\"{0}\" is not 1 or 2."),
        new("--seconds", "S", $"stop after S seconds, 1 to {MAX_RUN_SECONDS} (default: run until Ctrl+C)",
            (o, v) => Whole(v, 1, MAX_RUN_SECONDS) is { } seconds ? o with { Seconds = seconds } : null,
            $"\"{{0}}\" is not a whole number from 1 to {MAX_RUN_SECONDS}."),
    ];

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
            if (Array.Find(Choices, c => c.Name == name) is not { } choice) return PeersParse.Refused($"unknown option \"{arg}\".");
            if (choice.Value.Length == 0 && inline) return PeersParse.Refused($"{name} takes no value.");
            if (choice.Value.Length > 0 && !inline)
            {
                if (i + 1 >= args.Count) return PeersParse.Refused($"{name} needs a value.");
                value = args[++i];
            }
            if (choice.Read(options, value) is not { } read)
            {
                return PeersParse.Refused($"{name}: " + string.Format(CultureInfo.InvariantCulture, choice.Refusal, value));
            }
            options = read;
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
        foreach (var choice in Choices) Line(text, choice.Value.Length == 0 ? choice.Name : choice.Name + " " + choice.Value, choice.Help);
        Line(text, "-h, --help", "show this help");
        text.Append("\nExit codes: 0 stopped, 1 a server could not start (a port in use), 2 bad options.\n");
        return text.ToString();
    }

    private static int? Whole(string text, int min, int max) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) && value >= min && value <= max ? value : null;

    private static void Line(StringBuilder text, string option, string what) => text.Append("  ").Append(option.PadRight(22)).Append(what).Append('\n');
}

/// <summary>Parsed options, the refusal of bad ones, or a request for the help text.</summary>
public sealed record PeersParse(PeersOptions? Options, string? Error, bool ShowHelp)
{
    public static PeersParse Refused(string error) => new(null, error, false);
}
