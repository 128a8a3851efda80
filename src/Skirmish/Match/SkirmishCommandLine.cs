/*
 * Declares the skirmish program's options once, so that parsing, refusals and help text draw on
 * the same objects. Each option pairs a reader, which turns a word into a typed value or returns
 * false, with a function that words the refusal. The field initialisers build the options, then
 * the constructor attaches defaults and gathers them into Command. SkirmishOptions.Parse creates
 * an instance, parses with its Command and reads the values back through the same instance's
 * fields, since a parse result is looked up by option object. Rules that involve several options
 * are left to that method.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.Globalization;
using static Skirmish.OptionValue;

namespace Skirmish;

/// <summary>
/// The skirmish program's options, typed, with their help texts, defaults and the refusals of
/// their values. Options that go together are checked by <see cref="SkirmishOptions"/>.
/// </summary>
public sealed class SkirmishCommandLine
{
    /// <summary>
    /// Both the option defaults and the notes under the help read this one object, so the two
    /// agree.
    /// </summary>
    private static readonly SkirmishSettings Defaults = new();

    /// <summary>
    /// The value is the level's registered name as ReadLevel returns it, not the typed text.
    /// </summary>
    public readonly Option<string> Map = Of<string>("--map", "NAME", "level to play", ReadLevel,
        text => $"--map: no level named \"{text}\". Levels: {Quoted(BuiltInLevels.All.Select(l => l.Name))}.");

    /// <summary>
    /// The range covers both teams: the upper end is twice the limit per team, and the lower end of
    /// 2 leaves one bot for each.
    /// </summary>
    public readonly Option<int> Bots = Of("--bots", "N",
        $"bots of both teams together, {SkirmishOptions.MIN_BOTS} to {SkirmishOptions.MAX_BOTS}, split by --balance; each team then gets 1 to {SkirmishSettings.MAX_BOTS_PER_TEAM}",
        InRange(SkirmishOptions.MIN_BOTS, SkirmishOptions.MAX_BOTS),
        text => WholeNumberRefusal("--bots", text, SkirmishOptions.MIN_BOTS, SkirmishOptions.MAX_BOTS));

    /// <summary>
    /// Both ends are allowed. NaN fails the comparisons, so it is refused like a number out of
    /// range.
    /// </summary>
    public readonly Option<float> Balance = Of("--balance", "F", "the red team's share of the bots, 0 to 1",
        (string text, out float value) => TryFloat(text, out value) && value >= 0f && value <= 1f,
        text => $"--balance: \"{text}\" is not a number from 0 to 1 (the red team's share).");

    public readonly Option<int> Respawn = Of("--respawn", "S", $"seconds between respawn waves, {SkirmishOptions.MIN_RESPAWN} to {SkirmishOptions.MAX_RESPAWN}",
        InRange(SkirmishOptions.MIN_RESPAWN, SkirmishOptions.MAX_RESPAWN),
        text => WholeNumberRefusal("--respawn", text, SkirmishOptions.MIN_RESPAWN, SkirmishOptions.MAX_RESPAWN, " of seconds"));

    /// <summary>
    /// Any int is a valid seed, negative ones included, so TryInt alone is the whole check.
    /// </summary>
    public readonly Option<int> Seed = Of<int>("--seed", "N", $"seed of the match's random draws, a whole number from {int.MinValue} to {int.MaxValue}", TryInt,
        text => WholeNumberRefusal("--seed", text, int.MinValue, int.MaxValue, rangeOfNumbers: false));

    /// <summary>
    /// Zero is refused here, unlike in --balance, while the upper limit itself is accepted.
    /// Infinity fails the upper comparison.
    /// </summary>
    public readonly Option<float> MaxSeconds = Of("--max-seconds", "S", "stop after this many game seconds if the match has not ended",
        (string text, out float value) => TryFloat(text, out value) && value > 0f && value <= SkirmishOptions.MAX_GAME_SECONDS,
        text => $"--max-seconds: \"{text}\" is not a number of game seconds above 0 and at most {SkirmishOptions.MAX_GAME_SECONDS:0}.");

    /// <summary>
    /// This option gets no default factory in the constructor. SkirmishOptions.Parse sees that no
    /// count was typed and takes all cores, at most MAX_WORKERS.
    /// </summary>
    public readonly Option<int> Workers = Of("--workers", "N",
        $"worker threads for path searches, the main thread included, 1 to {SkirmishOptions.MAX_WORKERS} (default: all cores); the result is the same for any number",
        InRange(1, SkirmishOptions.MAX_WORKERS),
        text => WholeNumberRefusal("--workers", text, 1, SkirmishOptions.MAX_WORKERS));

    public readonly Option<bool> Realtime = Flag("--realtime", "run at the speed of the wall clock");

    public readonly Option<bool> Quiet = Flag("--quiet", "show only the result");

    /// <summary>
    /// Only the flag is read here. SkirmishOptions.Parse checks the map against the menu's list and
    /// refuses the flag together with --battle, --rpc or --png.
    /// </summary>
    public readonly Option<bool> Menus = Flag("--menus",
        "play it through the menus by taps: consent, title, set-up menu, deploy, and back to the title; --map must be one of the set-up menu's maps (listed below)");

    public readonly Option<string?> Png = Of<string?>("--png", "FILE", "save a picture of the map at the end (offline skirmish only)", ReadText, _ => "--png: needs a file name.");

    /// <summary>
    /// The tuple is nullable so that an option not given reads as null; a plain tuple would read as
    /// a null host with port 0.
    /// </summary>
    public readonly Option<(string Host, int Port)?> Battle = Of<(string Host, int Port)?>("--battle", "HOST:PORT",
        $"join that battle server as an online client on \"{BuiltInLevels.ONLINE_LEVEL}\" instead (real time; --max-seconds caps the wall seconds); needs --room and --token",
        ReadHostPort, text => $"--battle: \"{text}\" is not HOST:PORT with a port from 1 to 65535.");

    public readonly Option<string?> Room = Of<string?>("--room", "ROOM", "the room of the match ticket, as its server names it", ReadText,
        _ => "--room: needs the room of the match ticket, as its server names it.");

    /// <summary>
    /// Null means not given, which keeps 0 usable as a token. SkirmishOptions.Parse relies on this
    /// to name the one missing of --battle, --room and --token.
    /// </summary>
    public readonly Option<int?> Token = Of<int?>("--token", "N", "the token of the match ticket",
        ReadToken,
        text => WholeNumberRefusal("--token", text, int.MinValue, int.MaxValue, rangeOfNumbers: false));

    /// <summary>
    /// It needs no room or token, and SkirmishOptions.Parse refuses it beside --battle or --menus.
    /// </summary>
    public readonly Option<RpcEndpoint?> Rpc = Of<RpcEndpoint?>("--rpc", "HOST:PORT",
        "through the title's online button: log in at that matchmaking server with the stored account, ask for a match with the class panel's match button, then play the battle it names as --battle does; --max-seconds caps the wall seconds from the start, the login and the queue included",
        ReadEndpoint,
        text => $"--rpc: \"{text}\" is not HOST:PORT with a port from 1 to 65535.");

    /// <summary>
    /// This initialiser runs before the constructor's body, so Notes is static and uses only static
    /// data. SkirmishOptions compares a parsed option with this object to recognise a request for
    /// help.
    /// </summary>
    public readonly HelpOption Help = CommandLineStyle.Help(Notes());

    public readonly Command Command;

    public SkirmishCommandLine(string program)
    {
        // An option with a default factory has a value even when it was not typed. Whether the
        // user gave it must therefore be told from the tokens, as SkirmishOptions.FirstGiven does,
        // not from the value.
        Map.DefaultValueFactory = _ => Defaults.Map;
        Bots.DefaultValueFactory = _ => Defaults.Bots;
        Balance.DefaultValueFactory = _ => Defaults.Balance;
        Respawn.DefaultValueFactory = _ => Defaults.RespawnSeconds;
        Seed.DefaultValueFactory = _ => Defaults.Seed;
        MaxSeconds.DefaultValueFactory = _ => Defaults.MaxSeconds;
        // The parser knows only the options in this list, and Named searches only here, so a new
        // option field must be added to it as well.
        Command = new Command(program,
            "Plays an offline skirmish of bots on a built-in level, headless, as fast as the machine allows, while the local player " +
            "stays on the loadout screen. Shows the match as it goes and the result.")
        {
            Map, Bots, Balance, Respawn, Seed, MaxSeconds, Workers, Realtime, Quiet, Menus, Png, Battle, Room, Token, Rpc, Help,
        };
    }

    /// <summary>The options that set up an offline match; online the server decides all of them.</summary>
    public IReadOnlyCollection<Option> OfflineMatch => [Map, Bots, Balance, Respawn, Seed];

    /// <summary>The option a word of the command line names, by its name or an alias.</summary>
    public Option Named(string word) => Command.Options.First(o => o.Name == word || o.Aliases.Contains(word));

    /// <summary>The maps the set-up menu offers, which a run through the menus can play.</summary>
    public static string MenuMaps() => Quoted(MainSetting.SceneName);

    /// <summary>
    /// Zero arity stops the parser from taking the next word as a value; SkirmishOptions also reads
    /// it to refuse "--quiet=x".
    /// </summary>
    private static Option<bool> Flag(string name, string description) => new(name) { Description = description, Arity = ArgumentArity.Zero };

    /// <summary>
    /// Both ends are included: for --respawn, with 1 and 500, "500" is read and "501" is refused.
    /// Text that is no whole number fails before the range is looked at.
    /// </summary>
    private static ValueReader<int> InRange(int min, int max) => (string text, out int value) => TryInt(text, out value) && value >= min && value <= max;

    /// <summary>
    /// An unknown level becomes an empty name, which counts as refused. Returning the level's own
    /// name matters later, because the --menus check looks for an exact match among the menu's
    /// maps.
    /// </summary>
    private static bool ReadLevel(string text, out string value)
    {
        value = BuiltInLevels.Find(text)?.Name ?? "";
        return value.Length > 0;
    }

    /// <summary>
    /// Blank text is refused; other text is kept as typed, with surrounding spaces.
    /// </summary>
    private static bool ReadText(string text, out string? value)
    {
        value = text;
        return !string.IsNullOrWhiteSpace(text);
    }

    private static bool ReadHostPort(string text, out (string Host, int Port)? value)
    {
        value = TryHostPort(text, out var at) ? at : null;
        return value != null;
    }

    /// <summary>
    /// Success is judged by null and not by the number, so "0" is read as a token.
    /// </summary>
    private static bool ReadToken(string text, out int? value)
    {
        value = TryInt(text, out int token) ? token : null;
        return value != null;
    }

    private static bool ReadEndpoint(string text, out RpcEndpoint? value)
    {
        value = TryHostPort(text, out var at) ? new RpcEndpoint(at.Host, at.Port) : null;
        return value != null;
    }

    private static string Quoted(IEnumerable<string> names) => string.Join(", ", names.Select(n => "\"" + n + "\""));

    /// <summary>
    /// Runs for every instance, as part of building the help option.
    /// </summary>
    private static string Notes()
    {
        var text = new StringWriter(CultureInfo.InvariantCulture);
        text.WriteLine($"Victory points: {Defaults.VictoryPoints}. They only scale the score bar and never end a match: a match ends");
        text.WriteLine($"when a team holds no spawn point, or at the first point scored after {ScoreUi.MATCH_SECONDS:0} s of game time.");
        text.WriteLine($"Levels: {Quoted(BuiltInLevels.All.Select(l => l.Name))}.");
        text.WriteLine($"The set-up menu's maps (for --menus): {MenuMaps()}.");
        text.WriteLine("Exit codes: 0 the match ran cleanly (to its end or its time cap), 1 the game logged errors or the run failed");
        text.WriteLine("(a game-data or settings file the run cannot use ends it before it starts), 2 bad options.");
        text.WriteLine("Online: 0 the server ended the match, 1 the link failed or timed out (or the cap was reached, the login or the queue");
        text.WriteLine("was refused, or the game logged errors), 2 bad options. The server decides the match: --battle and --rpc refuse");
        // These names are written by hand and must follow OfflineMatch, the list the refusal
        // actually uses.
        text.WriteLine("--map, --bots, --balance, --respawn and --seed.");
        text.WriteLine("A server may be named by its address or by a host name. Stopped by SIGINT or SIGTERM: 130 or 143.");
        text.WriteLine($"Settings files ({string.Join(", ", SettingsFiles.Names)}) are read from {GameDataDocument.ShippedFolder},");
        text.WriteLine("beside the program (its build folder, not the source tree); a run that is not --quiet starts by naming which are there.");
        return text.ToString();
    }
}
