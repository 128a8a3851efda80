/*
 * Checks how the words of a skirmish command line become settings, a refusal or the help text. The
 * parsing tests give SkirmishOptions.Parse an argument array and read its result: Settings for a
 * good line, Error for a bad one, ShowHelp when help was asked for. The help tests read the text
 * of SkirmishOptions.Help, mostly with its line breaks folded to single spaces, so that a phrase
 * is found wherever it wraps. The last test leaves the parser out and reads the blue and red
 * counts that SkirmishSettings works out by itself. No match is started and the class keeps no
 * state, so the tests need no order.
 */
using Skirmish;

namespace Game.Tests.Levels;

/// <summary>
/// The tables write a command line as one text with | between its arguments. Splitting there keeps
/// spaces and empty arguments: "--map=Armor Field" is one argument, "--png|" is --png followed by
/// an empty one, and "" is a single empty argument rather than none.
/// </summary>
public sealed class SkirmishOptionsTests
{
    /// <summary>
    /// Pins the values a bare start plays with; a changed default must be changed here and in the
    /// help test, which looks for the same level, 40 bots and 10 seconds.
    /// </summary>
    [Fact]
    public void NoOptionsGiveTheDefaultSkirmish()
    {
        var parsed = SkirmishOptions.Parse([]);
        // IsType fails on null and returns the value typed, so the lines below can read it without
        // a null check.
        var s = Assert.IsType<SkirmishSettings>(parsed.Settings);
        Assert.Null(parsed.Error);
        Assert.Equal(BuiltInLevels.DEFAULT_SKIRMISH_LEVEL, s.Map);
        // Only the total is a setting of its own here; the sides follow from it and the balance:
        // 40 at the default 0.5 gives 20 and 20.
        Assert.Equal((40, 20, 20), (s.Bots, s.BlueBots, s.RedBots));
        Assert.Equal(10, s.RespawnSeconds);
        Assert.Equal(200, s.VictoryPoints);
        // One switch that is on fails the whole line, without telling which.
        Assert.False(s.Realtime || s.Quiet || s.ReverseMode || s.AssaultMode || s.NightMode || s.NoVehicles);
        Assert.Null(s.PngPath);
    }

    /// <summary>
    /// A value may follow its option as the next argument or after an equals sign. The next
    /// argument may begin with a dash when it names no long option, as in --seed -7, but only the
    /// equals sign can pass a text that looks like one: --png=--map sets a file named --map. Level
    /// names are matched whatever their case and stored in the level's own spelling, so grime gives
    /// Grime. The two seeds of ten digits are the ends of the int range, both allowed.
    /// </summary>
    [Theory]
    [InlineData("--map|grime", "Map", "Grime")]
    [InlineData("--map=Armor Field", "Map", "Armor Field")]
    [InlineData("--bots|150", "Bots", "150")]
    [InlineData("--bots=2", "Bots", "2")]
    [InlineData("--balance|0.25", "Balance", "0.25")]
    [InlineData("--balance=1", "Balance", "1")]
    [InlineData("--respawn|5", "RespawnSeconds", "5")]
    [InlineData("--seed|-7", "Seed", "-7")]
    [InlineData("--seed=7", "Seed", "7")]
    [InlineData("--max-seconds|300", "MaxSeconds", "300")]
    [InlineData("--max-seconds|0.5", "MaxSeconds", "0.5")]
    [InlineData("--realtime", "Realtime", "True")]
    [InlineData("--quiet", "Quiet", "True")]
    [InlineData("--menus", "Menus", "True")]
    [InlineData("--png|out/map.png", "PngPath", "out/map.png")]
    [InlineData("--png=--map", "PngPath", "--map")]
    // The online modes take what does not set up the match; the menus take the map they offer.
    [InlineData("--rpc|localhost:1|--max-seconds|60|--workers|2|--quiet", "Workers", "2")]
    [InlineData("--battle|localhost:1|--room|1|--token|2|--realtime|--max-seconds|30", "MaxSeconds", "30")]
    [InlineData("--menus|--map|Grime|--bots|6|--seed|3", "Seed", "3")]
    [InlineData("--seed|-2147483648", "Seed", "-2147483648")]
    [InlineData("--seed|2147483647", "Seed", "2147483647")]
    public void GoodOptionsSetTheirSetting(string line, string setting, string expected)
    {
        // A refusal is looked for first, so that a failing row shows the parser's message instead
        // of an exception from reading a property of null settings.
        var parsed = SkirmishOptions.Parse(line.Split('|'));
        Assert.Null(parsed.Error);
        // The setting is found by its property name as text, so renaming a property of
        // SkirmishSettings breaks these rows when they run, not when they compile.
        var value = typeof(SkirmishSettings).GetProperty(setting)!.GetValue(parsed.Settings);
        // The invariant culture keeps the point in 0.25 on machines that write a comma; switches
        // come out as "True".
        Assert.Equal(expected, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The room is the match ticket's text, as its server names it: not only a number.</summary>
    [Theory]
    [InlineData("1")]
    [InlineData("east-2")]
    [InlineData("房间 7")]
    public void TheRoomIsTheTicketsTextAsGiven(string room)
    {
        // The room is given as an argument of its own, so the space inside the last one stays part
        // of it.
        var parsed = SkirmishOptions.Parse(["--battle", "localhost:1", "--room", room, "--token", "2"]);
        Assert.Null(parsed.Error);
        Assert.Equal(room, parsed.Settings!.Battle!.Room);
    }

    /// <summary>
    /// Where several things are wrong, the order of the line decides: --seed x --speed reports the
    /// seed, --speed --seed x the unknown option. Of several options that do not go with a server's
    /// match, the first one written is named. For whole numbers, a text that is no whole number
    /// (4.5, 1e3) and one outside the limits have different messages, and 99999999999 counts as out
    /// of range although it does not fit an int. --balance and --max-seconds have one message for
    /// both cases.
    /// </summary>
    [Theory]
    [InlineData("--bots|abc", "--bots: \"abc\" is not a whole number from 2 to 200.")]
    [InlineData("--bots|1", "--bots: \"1\" is out of range; it takes a whole number from 2 to 200.")]
    [InlineData("--bots|201", "--bots: \"201\" is out of range; it takes a whole number from 2 to 200.")]
    [InlineData("--bots|99999999999", "--bots: \"99999999999\" is out of range; it takes a whole number from 2 to 200.")]
    [InlineData("--bots|4.5", "--bots: \"4.5\" is not a whole number from 2 to 200.")]
    [InlineData("--balance|1.5", "--balance: \"1.5\" is not a number from 0 to 1 (the red team's share).")]
    [InlineData("--balance|NaN", "--balance: \"NaN\" is not a number from 0 to 1 (the red team's share).")]
    [InlineData("--respawn|0", "--respawn: \"0\" is out of range; it takes a whole number of seconds from 1 to 500.")]
    [InlineData("--respawn|900", "--respawn: \"900\" is out of range; it takes a whole number of seconds from 1 to 500.")]
    [InlineData("--respawn|1.5", "--respawn: \"1.5\" is not a whole number of seconds from 1 to 500.")]
    [InlineData("--seed|seven", "--seed: \"seven\" is not a whole number.")]
    [InlineData("--seed|2147483648", "--seed: \"2147483648\" is out of range; it takes a whole number from -2147483648 to 2147483647.")]
    [InlineData("--seed|-2147483649", "--seed: \"-2147483649\" is out of range; it takes a whole number from -2147483648 to 2147483647.")]
    [InlineData("--workers|0", "--workers: \"0\" is out of range; it takes a whole number from 1 to 256.")]
    [InlineData("--workers|257", "--workers: \"257\" is out of range; it takes a whole number from 1 to 256.")]
    [InlineData("--workers|all", "--workers: \"all\" is not a whole number from 1 to 256.")]
    [InlineData("--token|99999999999", "--token: \"99999999999\" is out of range; it takes a whole number from -2147483648 to 2147483647.")]
    [InlineData("--token|1e3", "--token: \"1e3\" is not a whole number.")]
    [InlineData("--max-seconds|0", "--max-seconds: \"0\" is not a number of game seconds above 0 and at most 1000000.")]
    [InlineData("--max-seconds|-3", "--max-seconds: \"-3\" is not a number of game seconds above 0 and at most 1000000.")]
    [InlineData("--max-seconds|Infinity", "--max-seconds: \"Infinity\" is not a number of game seconds above 0 and at most 1000000.")]
    [InlineData("--map|Atlantis", "--map: no level named \"Atlantis\". Levels:")]
    [InlineData("--map", "--map needs a value.")]
    [InlineData("--menus|--map|Island", "--menus: the set-up menu has no map \"Island\". Maps: \"Zarezuvaz Battleship\",")]
    // A name that is no level at all, through the menus: their maps, not the levels, wherever --menus stands.
    [InlineData("--menus|--map|Nowhere", "--menus: the set-up menu has no map \"Nowhere\". Maps: \"Zarezuvaz Battleship\", \"adrift\", \"Armor Field\", \"Breach at Vevura Vada\", \"Grime\", \"grimeremastered\", \"Mountain Pass\", \"TrenchMaze\".")]
    [InlineData("--map=Nowhere|--quiet|--menus", "--menus: the set-up menu has no map \"Nowhere\". Maps: \"Zarezuvaz Battleship\",")]
    [InlineData("--bots|--quiet", "--bots needs a value.")]
    [InlineData("--png|", "--png: needs a file name.")]
    [InlineData("--quiet=yes", "--quiet takes no value.")]
    [InlineData("--bots|10|--bots|20", "--bots is given twice.")]
    [InlineData("--quiet|--quiet", "--quiet is given twice.")]
    [InlineData("--speed|3", "Unknown option --speed.")]
    [InlineData("-q", "Unknown option -q.")]
    [InlineData("Grime", "Unexpected argument \"Grime\"; options start with --.")]
    [InlineData("--speed=3", "Unknown option --speed.")]
    [InlineData("--Map|Grime", "Unknown option --Map.")]
    [InlineData("--map:Grime", "Unknown option --map:Grime.")]
    [InlineData("-hq", "Unknown option -hq.")]
    [InlineData("--", "Unknown option --.")]
    [InlineData("--|--quiet", "Unknown option --.")]
    [InlineData("@options.txt", "Unexpected argument \"@options.txt\"; options start with --.")]
    [InlineData("", "Unexpected argument \"\"; options start with --.")]
    [InlineData("--quiet|true", "Unexpected argument \"true\"; options start with --.")]
    [InlineData("--bots|10|20", "Unexpected argument \"20\"; options start with --.")]
    [InlineData("--bots|--speed", "--bots needs a value.")]
    [InlineData("--png|--quiet", "--png needs a value.")]
    [InlineData("--max-seconds=", "--max-seconds: \"\" is not a number of game seconds above 0 and at most 1000000.")]
    [InlineData("--seed|x|--speed", "--seed: \"x\" is not a whole number.")]
    [InlineData("--speed|--seed|x", "Unknown option --speed.")]
    [InlineData("--bots|abc|--help", "--bots: \"abc\" is not a whole number from 2 to 200.")]
    [InlineData("--quiet=", "--quiet takes no value.")]
    [InlineData("--help=x", "--help takes no value.")]
    [InlineData("-h=x", "Unknown option -h=x.")]
    [InlineData("--map|-h", "--map: no level named \"-h\".")]
    [InlineData("--bots=--quiet", "--bots: \"--quiet\" is not a whole number from 2 to 200.")]
    [InlineData("--room=|--battle|localhost:1|--token|2", "--room: needs the room of the match ticket, as its server names it.")]
    [InlineData("--room| |--battle|localhost:1|--token|2", "--room: needs the room of the match ticket, as its server names it.")]
    [InlineData("--menus|--png|map.png", "--png draws the map at the end of an offline skirmish; it does not go with --menus.")]
    [InlineData("--png|map.png|--battle|localhost:1|--room|1|--token|2", "--png draws the map at the end of an offline skirmish; it does not go with --battle.")]
    [InlineData("--rpc|localhost:1|--png=map.png", "--png draws the map at the end of an offline skirmish; it does not go with --rpc.")]
    [InlineData("--battle|localhost:1|--room|1|--token|2|--map|Grime", "--map sets up an offline match; it does not go with --battle, whose server decides the match.")]
    [InlineData("--rpc|localhost:1|--seed|3", "--seed sets up an offline match; it does not go with --rpc, whose server decides the match.")]
    [InlineData("--balance=0.2|--rpc|localhost:1|--bots|4", "--balance sets up an offline match; it does not go with --rpc, whose server decides the match.")]
    [InlineData("--respawn|5|--battle|localhost:1|--room|1|--token|2", "--respawn sets up an offline match; it does not go with --battle, whose server decides the match.")]
    [InlineData("--rpc|localhost:1|--bots|4|--map|Grime", "--bots sets up an offline match; it does not go with --rpc, whose server decides the match.")]
    public void BadOptionsAreRefusedWithAMessageNamingThem(string line, string message)
    {
        var parsed = SkirmishOptions.Parse(line.Split('|'));
        Assert.Null(parsed.Settings);
        // A bad value is not hidden by asking for help: --bots abc --help is still refused.
        Assert.False(parsed.ShowHelp);
        // Only the start is compared, since some messages go on with a list of names that the rows
        // leave out or cut short.
        Assert.StartsWith(message, parsed.Error);
    }

    /// <summary>
    /// Help wins over good options written before it, so the third row yields no settings although
    /// its map is valid.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--quiet|--map|Grime|--help")]
    public void HelpIsShownInsteadOfAMatch(string line)
    {
        var parsed = SkirmishOptions.Parse(line.Split('|'));
        Assert.True(parsed.ShowHelp);
        Assert.Null(parsed.Settings);
        string help = SkirmishOptions.Help("skirmish");
        // The text is searched here as it is printed, so the last phrase must also stand unbroken
        // on one line of the help.
        Assert.All(new[] { "--map", "--bots", "--balance", "--respawn", "--seed", "--max-seconds", "--realtime", "--quiet", "--png", "TrenchMaze",
                "only scale the score bar and never end a match" },
            word => Assert.Contains(word, help, StringComparison.Ordinal));
    }

    /// <summary>
    /// Looks for each option with its value name, for the defaults, and for the menu's maps in
    /// their own section.
    /// </summary>
    [Fact]
    public void TheHelpIsGeneratedWithEveryOptionItsDefaultAndTheMenusMaps()
    {
        // The generated help wraps long descriptions: read it as one line.
        string help = string.Join(' ', SkirmishOptions.Help("skirmish").Split((char[])[' ', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("Usage: skirmish [options]", help, StringComparison.Ordinal);
        Assert.All(new[] { "--map <NAME>", "--bots <N>", "--balance <F>", "--respawn <S>", "--seed <N>", "--max-seconds <S>", "--realtime", "--quiet",
                "--menus", "--png <FILE>", "--battle <HOST:PORT>", "--room <ROOM>", "--token <N>", "--rpc <HOST:PORT>", "-h, --help" },
            option => Assert.Contains(option, help, StringComparison.Ordinal));
        // The generator writes defaults in square brackets; they belong to the map, the bots, the
        // balance, the respawn time and the longest game time.
        Assert.All(new[] { "[default: Breach at Vevura Vada]", "[default: 40]", "[default: 0.5]", "[default: 10]", "[default: 2400]" },
            shown => Assert.Contains(shown, help, StringComparison.Ordinal));
        Assert.Contains("--map must be one of the set-up menu's maps", help, StringComparison.Ordinal);
        // The room is the ticket's text, whatever it holds; the seed's range is given.
        Assert.Contains("--room <ROOM> the room of the match ticket, as its server names it", help, StringComparison.Ordinal);
        Assert.DoesNotContain("room number", help, StringComparison.Ordinal);
        Assert.Contains("a whole number from -2147483648 to 2147483647", help, StringComparison.Ordinal);
        // Cuts out the section from its heading up to the exit codes, because the online level is
        // to be missing from the menu's maps only, not from the whole help. If either text is
        // reworded, IndexOf gives -1 and the cut throws.
        string menuMaps = help[help.IndexOf("The set-up menu's maps (for --menus):", StringComparison.Ordinal)..];
        menuMaps = menuMaps[..menuMaps.IndexOf("Exit codes", StringComparison.Ordinal)];
        // The quotes make each name match as a whole, not as a piece of a longer one.
        Assert.All(MainSetting.SceneName, map => Assert.Contains("\"" + map + "\"", menuMaps, StringComparison.Ordinal));
        Assert.DoesNotContain("\"" + BuiltInLevels.ONLINE_LEVEL + "\"", menuMaps, StringComparison.Ordinal);
    }

    /// <summary>Workers default to every core, and the help says so once, not also as a machine's count.</summary>
    [Fact]
    public void TheWorkersDefaultIsAllCoresSaidOnce()
    {
        // The expected count is worked out because it depends on the machine: with 8 cores it is
        // 8, and above MAX_WORKERS it stays at that limit.
        Assert.Equal(Math.Min(WorkerPool.AllCores, SkirmishOptions.MAX_WORKERS), SkirmishOptions.Parse([]).Settings!.Workers);
        Assert.Equal(3, SkirmishOptions.Parse(["--workers", "3"]).Settings!.Workers);
        string help = string.Join(' ', SkirmishOptions.Help("skirmish").Split((char[])[' ', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries));
        // The cut ends at the first --realtime in the help, so that option has to come after
        // --workers; with the order turned round the range would throw.
        string workers = help[help.IndexOf("--workers <N>", StringComparison.Ordinal)..help.IndexOf("--realtime", StringComparison.Ordinal)];
        Assert.Contains("(default: all cores)", workers, StringComparison.Ordinal);
        // A bracketed default would be this machine's own count, printed beside the words "all
        // cores".
        Assert.DoesNotContain("[default:", workers, StringComparison.Ordinal);
    }

    /// <summary>The set-up menu's split: red is the total times the balance to the nearest (a half to even), blue the rest, each 1 to 100.</summary>
    [Theory]
    [InlineData(40, 0.5f, 20, 20)]
    [InlineData(80, 0.5f, 40, 40)]
    [InlineData(80, 0f, 80, 1)]
    [InlineData(150, 0.5f, 75, 75)]
    [InlineData(5, 0.5f, 3, 2)]
    [InlineData(7, 0.5f, 3, 4)]
    [InlineData(200, 0.1f, 100, 20)]
    [InlineData(2, 1f, 1, 2)]
    public void BotsAreSplitAsTheSetUpMenuSplitsThem(int bots, float balance, int blue, int red)
    {
        // Blue is taken from red's share before red is held to its limits, so the sides need not
        // add up to the total. 80 at balance 0 gives red 0 and blue 80, then red is raised to 1.
        // 200 at 0.1 gives red 20 and blue 180, cut to 100. Halves go to the even number: 5 gives
        // red 2 (from 2.5), 7 gives red 4 (from 3.5).
        var s = new SkirmishSettings { Bots = bots, Balance = balance };
        Assert.Equal((blue, red), (s.BlueBots, s.RedBots));
    }
}
