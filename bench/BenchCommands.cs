/*
 * Turns the bench's arguments into one measurement run. Run checks the first word itself, parses
 * the rest against the tree that Create builds, prints refusals to the given writer and otherwise
 * invokes the matched command's action, whose result is the exit code. Each command method makes
 * its own option objects, and its action reads the values back through those same objects before
 * passing them to the measurement class. Values are checked while parsing: a custom parser that
 * dislikes its text adds an error and returns a filler value, and the error keeps the action from
 * running.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using BenchmarkDotNet.Running;
using Game.Content;
using Skirmish;

namespace Bench;

/// <summary>
/// The bench's command line: one command per measurement, with typed options and generated
/// help. Options of none of them, and everything after "--", go to BenchmarkDotNet's switcher as
/// they are. A first word that is no command, a bad option or a bad value is refused with a
/// message and exit code 2.
/// </summary>
public static class BenchCommands
{
    /// <summary>
    /// Also the root command's name, so Path puts it first in the error prefix and in the help
    /// hint.
    /// </summary>
    public const string PROGRAM_NAME = "bench";
    /// <summary>
    /// Differs from 1, which the sweep's description gives to a match that did not end cleanly, so
    /// a caller can tell a refused command line from a bad result.
    /// </summary>
    public const int EXIT_BAD_OPTIONS = 2;

    public static int Run(string[] args) => Run(args, Console.Error);

    /// <summary>
    /// A first word that is no command and no option is refused: the switcher would take it for a
    /// benchmark name it does not know and wait at its interactive selection. After "--" it goes on.
    /// </summary>
    public static int Run(string[] args, TextWriter errors)
    {
        // Built before the checks because both refusal messages list the tree's subcommands; a
        // command added in Create shows up in them without further edits.
        var root = Create();
        if (args.Length == 0)
        {
            // The switcher with nothing to run would run nothing and say nothing.
            errors.WriteLine($"{PROGRAM_NAME}: name a command ({string.Join(", ", root.Subcommands.Select(c => c.Name))}), " +
                "or arguments for BenchmarkDotNet's switcher (--filter '*' runs the hot-path benchmarks).");
            errors.WriteLine($"Try '{PROGRAM_NAME} --help'.");
            return EXIT_BAD_OPTIONS;
        }
        // This must come before Parse: the root's own argument accepts any word, so the parser
        // would not object to an unknown one. Names and aliases are compared with exact case, so
        // "framework" passes and "Framework" is refused. An empty first word is refused too, since
        // it neither begins with - nor names a command.
        if (args.Length > 0 && !args[0].StartsWith('-') && !root.Subcommands.Any(c => c.Name == args[0] || c.Aliases.Contains(args[0])))
        {
            errors.WriteLine($"{PROGRAM_NAME}: \"{args[0]}\" is no command. Commands: {string.Join(", ", root.Subcommands.Select(c => c.Name))}. " +
                "Arguments for BenchmarkDotNet's switcher begin with - (--filter '*') or follow --.");
            errors.WriteLine($"Try '{PROGRAM_NAME} --help'.");
            return EXIT_BAD_OPTIONS;
        }
        var result = root.Parse(args, CommandLineStyle.Parsing());
        // The chosen action is tested rather than the error list, so a parse that settled on
        // another action, such as help, goes on to Invoke.
        if (result.Action is ParseErrorAction)
        {
            // The path ends at the command the parser reached, so a bad value for the framework
            // command is reported as "bench framework: ..." and the hint points to that command's
            // help instead of the root's.
            string command = string.Join(' ', Path(result.CommandResult));
            foreach (var error in result.Errors) errors.WriteLine($"{command}: {error.Message}");
            errors.WriteLine($"Try '{command} --help'.");
            return EXIT_BAD_OPTIONS;
        }
        return result.Invoke();
    }

    /// <summary>
    /// Makes a new tree on each call. Options that share a name across commands, such as --seed or
    /// --maps, are separate objects with their own defaults and checks, so changing one command's
    /// option leaves the others as they are.
    /// </summary>
    public static Command Create()
    {
        // CaptureRemainingTokens lets the argument take words that look like options, so --filter
        // '*' ends up here instead of being refused as unknown. Hidden keeps the argument out of
        // the help, where the root's description explains it.
        var passOn = new Argument<string[]>("benchmark-arguments") { Arity = ArgumentArity.ZeroOrMore, CaptureRemainingTokens = true, Hidden = true };
        // A plain Command, not a RootCommand, which would take its name from the executable and
        // bring its own help and version options. The name is therefore fixed, and the help option
        // has to be added by hand below.
        var root = new Command(PROGRAM_NAME,
            "Benchmarks, kept out of the test run. Arguments that begin with - and are none of the options below go to BenchmarkDotNet's " +
            "switcher as they are: --filter '*' runs the hot-path benchmarks (--filter '*OnlineFrame*': a client frame with remote players; " +
            "--filter '*CrowdedCast*' --inProcess: casts among 150 soldiers' hitboxes); after -- even --help goes to the switcher, " +
            "which lists its own options. A first word that is no command is refused (exit code 2).")
        {
            passOn, CommandLineStyle.Help(),
            MatchCommand(), SweepCommand(), AllocationsCommand(), FrameworkCommand(), TitleIdleCommand(), FuzzCommand(), LinkEchoCommand(), RpcRoundTripCommand(), PathsCommand(),
        };
        // Runs only when no subcommand was matched; each subcommand has an action of its own.
        root.SetAction(result =>
        {
            // The switcher searches the assembly that holds Program, so a new benchmark class
            // there is found without being registered here.
            BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(result.GetValue(passOn) ?? []);
            return 0;
        });
        return root;
    }

    /// <summary>
    /// The list options have no default factory, so one that is left out reads as null. The action
    /// replaces null maps with every level and null bots with the default counts, but hands null
    /// workers on to MatchBenchmark.Run, which must accept it.
    /// </summary>
    private static Command MatchCommand()
    {
        // Each part goes through Level, so the list holds the levels' own names, and a single
        // unknown name refuses the whole command line.
        var maps = new Option<IReadOnlyList<string>?>("--maps")
        {
            HelpName = "A,B",
            Description = "levels to measure, separated by commas (default: every level)",
            CustomParser = result => Split(result, "--maps", text => Level(result, "--maps", text)),
        };
        var bots = new Option<IReadOnlyList<int>?>("--bots")
        {
            HelpName = "N,N",
            Description = $"bot counts to measure, separated by commas, each {SkirmishOptions.MIN_BOTS} to {SkirmishOptions.MAX_BOTS} (default: {string.Join(',', Match.MatchBenchmark.DefaultBots)})",
            CustomParser = result => Split(result, "--bots", text => BotCount(result, "--bots", text)),
        };
        // The warm-up may be 0, which measures from the start of the match. The measured time must
        // be above 0, since the figures are taken over it.
        var warmup = GameSeconds("--warmup", "game seconds played before the measurement (the first waves arrive)", 40f, zero: true);
        var seconds = GameSeconds("--seconds", "game seconds measured", 60f, zero: false);
        var seed = Seed();
        var noVehicles = Flag("--no-vehicles", "levels without their vehicles");
        var workers = new Option<IReadOnlyList<int>?>("--workers")
        {
            HelpName = "N,N",
            Description = $"worker counts to measure each row with, separated by commas, each 1 to 256 (default: 1 and every core, {string.Join(',', Match.MatchBenchmark.DefaultWorkers)})",
            CustomParser = result => Split(result, "--workers", text => WorkerCount(result, "--workers", text)),
        };
        // Borrows WorkerCount for its range check only, with 20 as the upper end: 20 passes and 21
        // is refused. Reading Tokens[0] relies on an int option needing exactly one value, and on
        // the factory standing in when the option is absent.
        var repeats = new Option<int>("--repeats")
        {
            HelpName = "N",
            Description = "times each row is measured, 1 to 20 (x real time shows the median and the minimum)",
            DefaultValueFactory = _ => 1,
            CustomParser = result => WorkerCount(result, "--repeats", result.Tokens[0].Value, max: 20),
        };
        var ads = Flag("--ads", "measure every row twice in turn, without and with the ad hub configured over recording ad networks (rows marked \"+ads\")");
        var command = new Command(Match.MatchBenchmark.COMMAND,
            "Whole skirmishes of bots: game seconds per wall second, frame-time percentiles and bytes allocated per frame, per level and bot count.")
        {
            maps, bots, workers, repeats, warmup, seconds, seed, noVehicles, ads,
        };
        // The warm-up and the measured time are both float, and the two flags are both bool, so
        // swapping neighbours here would still compile. Keep the order in step with
        // MatchBenchmark.Run's parameters.
        command.SetAction(result => Match.MatchBenchmark.Run(
            result.GetValue(maps) ?? BuiltInLevels.All.Select(l => l.Name).ToList(), result.GetValue(bots) ?? Match.MatchBenchmark.DefaultBots,
            result.GetValue(warmup), result.GetValue(seconds), result.GetValue(seed), result.GetValue(noVehicles), result.GetValue(ads),
            result.GetValue(workers), result.GetValue(repeats)));
        return command;
    }

    private static Command SweepCommand()
    {
        var maps = new Option<IReadOnlyList<string>?>("--maps")
        {
            HelpName = "A,B",
            Description = "levels to play, separated by commas (default: every level)",
            CustomParser = result => Split(result, "--maps", text => Level(result, "--maps", text)),
        };
        // The minimum of int.MinValue lifts the lower bound, so negative seeds are accepted. The
        // number of seeds below keeps the default minimum of 1, which the range check in the
        // action counts on.
        var firstSeed = Whole("--first-seed", "N", "seed of the first match on each level", SkirmishSettings.DEFAULT_SEED, int.MinValue);
        var seeds = Whole("--seeds", "N", "matches on each level, with the seeds from the first one up", Match.SweepOptions.DEFAULT_SEEDS);
        var bots = new Option<int>("--bots")
        {
            HelpName = "N",
            Description = $"bots of both teams together, {SkirmishOptions.MIN_BOTS} to {SkirmishOptions.MAX_BOTS}",
            DefaultValueFactory = _ => Match.SweepOptions.DEFAULT_BOTS,
            CustomParser = result => BotCount(result, "--bots", result.Tokens[0].Value),
        };
        // A default from the factory does not pass through the custom parser, so DefaultParallel
        // must itself lie within WorkerCount's range. The same holds for the other defaults in
        // this class that are set beside a custom parser.
        var parallel = new Option<int>("--parallel")
        {
            HelpName = "N",
            Description = "matches played at once, each in its own process, 1 to 256 (default: half the cores)",
            DefaultValueFactory = _ => Match.SweepOptions.DefaultParallel,
            CustomParser = result => WorkerCount(result, "--parallel", result.Tokens[0].Value),
        };
        var workers = new Option<int>("--workers")
        {
            HelpName = "N",
            Description = "worker threads for path searches in each match, 1 to 256 (the result is the same for any number)",
            DefaultValueFactory = _ => 1,
            CustomParser = result => WorkerCount(result, "--workers", result.Tokens[0].Value),
        };
        // The reader returns false both for text that is no whole number and for a number out of
        // range, so one message has to cover both. The limit appears in the description, the test
        // and the message, all from the same constant.
        var timeLimit = OptionValue.Of("--time-limit", "S",
            $"wall seconds a match may take before it is killed and listed as timed out, 1 to {Match.SweepOptions.MAX_TIME_LIMIT_SECONDS} " +
            $"(the default is its cap of {SkirmishSettings.DEFAULT_MAX_SECONDS:0} game seconds played at {Match.SweepOptions.SLOWEST_SPEED} times real time; " +
            "headless matches run tens of times faster)",
            (string text, out int value) => OptionValue.TryInt(text, out value) && value >= 1 && value <= Match.SweepOptions.MAX_TIME_LIMIT_SECONDS,
            text => $"--time-limit: \"{text}\" is not a whole number of seconds from 1 to {Match.SweepOptions.MAX_TIME_LIMIT_SECONDS}.");
        // Set separately because the option is made by a helper that is given no default; with it,
        // the action reads a number even when the option is left out.
        timeLimit.DefaultValueFactory = _ => Match.SweepOptions.DefaultTimeLimitSeconds;
        var command = new Command(Match.SweepCommand.COMMAND,
            "Seeded default skirmishes on many levels, each in a child process of the skirmish program: a line as each match ends, with " +
            "what the level's edge killed (soldiers, and vehicles by kind), those counts per level and in all, then " +
            "every match that does not end cleanly (level, seed, exit code and first error line, or timed out), and exit code 1 if there is one. " +
            "Each level's navigation is baked once first, into a scratch data folder the matches share. SIGINT or SIGTERM ends the " +
            "matches still running, removes the folder and exits with 130 or 143.")
        {
            maps, firstSeed, seeds, bots, parallel, workers, timeLimit,
        };
        command.SetAction(result =>
        {
            int first = result.GetValue(firstSeed), count = result.GetValue(seeds);
            // Needs two options at once, so it is done here and not in a parser, which sees only
            // its own value. The last seed is first + count - 1: from 2147483647 one seed fits and
            // two are refused. The cast to long comes before the addition, because an int sum
            // would wrap to a negative number and pass the test.
            if ((long)first + count - 1 > int.MaxValue)
            {
                Console.Error.WriteLine($"bench sweep: --seeds: {count} seeds from {first} go past the largest seed, {int.MaxValue}.");
                return EXIT_BAD_OPTIONS;
            }
            return Match.SweepCommand.Run(new Match.SweepOptions
            {
                Maps = result.GetValue(maps) ?? BuiltInLevels.All.Select(l => l.Name).ToList(),
                FirstSeed = first,
                Seeds = count,
                Bots = result.GetValue(bots),
                Parallel = result.GetValue(parallel),
                Workers = result.GetValue(workers),
                TimeLimit = TimeSpan.FromSeconds(result.GetValue(timeLimit)),
            });
        });
        return command;
    }

    private static Command AllocationsCommand()
    {
        // The first built-in level is played when --map is left out, so the order of
        // BuiltInLevels.All decides what a bare run measures, and figures from before and after a
        // reordering are not comparable.
        var map = new Option<string>("--map")
        {
            HelpName = "NAME",
            Description = "level to play",
            DefaultValueFactory = _ => BuiltInLevels.All[0].Name,
            CustomParser = result => Level(result, "--map", result.Tokens[0].Value),
        };
        // The 150 is written out here and not checked against the bounds, so it has to stay
        // between MIN_BOTS and MAX_BOTS if those change.
        var bots = new Option<int>("--bots")
        {
            HelpName = "N",
            Description = $"bots of both teams together, {SkirmishOptions.MIN_BOTS} to {SkirmishOptions.MAX_BOTS}",
            DefaultValueFactory = _ => 150,
            CustomParser = result => BotCount(result, "--bots", result.Tokens[0].Value),
        };
        var warmup = GameSeconds("--warmup", "game seconds played before the measurement", 40f, zero: true);
        var seconds = GameSeconds("--seconds", "game seconds measured", 60f, zero: false);
        var seed = Seed();
        var top = Whole("--top", "N", "types listed, the largest first", 25);
        var command = new Command(Match.AllocationSampler.COMMAND, "One match's allocation per frame by allocated type, from the runtime's allocation samples.")
        {
            map, bots, warmup, seconds, seed, top,
        };
        // The map is never null here: the factory supplies a name when the option is absent, and
        // Level returns a string in either case.
        command.SetAction(result => Match.AllocationSampler.Run(result.GetValue(map)!, result.GetValue(bots), result.GetValue(warmup), result.GetValue(seconds),
            result.GetValue(seed), result.GetValue(top)));
        return command;
    }

    private static Command FrameworkCommand()
    {
        // Given as a bare word, as in "framework 5". MAX_ROUNDS feeds the help text and the check
        // alike, so raising the constant is enough to allow more rounds.
        var rounds = WholeArgument("rounds", $"interleaved rounds of the CPU measurement, 1 to {Framework.FrameworkBenchmark.MAX_ROUNDS}",
            Framework.FrameworkBenchmark.DEFAULT_ROUNDS, Framework.FrameworkBenchmark.MAX_ROUNDS);
        var command = new Command(Framework.FrameworkBenchmark.COMMAND,
            "The service framework: CPU while the main thread sleeps (no centre, an idle worker, a worker polling), worker steps, byte-span alloc/free pairs.")
        {
            rounds,
        };
        command.SetAction(result => Framework.FrameworkBenchmark.Run(result.GetValue(rounds)));
        return command;
    }

    private static Command TitleIdleCommand()
    {
        // No upper limit is passed, so any whole number from 1 up to int.MaxValue is accepted.
        var frames = WholeArgument("frames", "title frames counted after the warm-up", Shell.TitleIdleBenchmark.DEFAULT_FRAMES);
        var command = new Command(Shell.TitleIdleBenchmark.COMMAND, "Bytes allocated per frame by the title scene left alone.") { frames };
        command.SetAction(result => Shell.TitleIdleBenchmark.Run(result.GetValue(frames)));
        return command;
    }

    private static Command FuzzCommand()
    {
        var targets = new Argument<string[]>("target")
        {
            Arity = ArgumentArity.ZeroOrMore,
            Description = "targets to run (default: every target; --list names them)",
            CustomParser = result =>
            {
                // Taken as an array so that the same list can be searched for unknown names and
                // then returned.
                var names = result.Tokens.Select(t => t.Value).ToArray();
                // FirstOrDefault gives null when every name is known, and the pattern then does
                // not match. Only the first unknown name is reported, even if several are wrong.
                // The comparison is by exact case.
                if (names.FirstOrDefault(n => !Fuzz.FuzzCommand.Targets.Any(t => t.Name == n)) is { } unknown)
                {
                    result.AddError($"\"{unknown}\" is refused: no fuzz target has that name; --list names them.");
                }
                return names;
            },
        };
        // Parsed with the invariant culture, so 0.5 is written with a point on every machine.
        // IsFinite is needed besides the comparison: "Infinity" parses and is above 0, yet would
        // give a run without end. NaN fails as well.
        var seconds = OptionValue.Of("--seconds", "S", "wall seconds per target",
            (string text, out double value) => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value) && value > 0,
            text => $"--seconds: \"{text}\" is not a number of seconds above 0.");
        seconds.DefaultValueFactory = _ => 20;
        // Nullable, so that a seed left out stays distinct from --seed 0; the action replaces only
        // null with the clock.
        var seed = OptionValue.Of<int?>("--seed", "N", "seed of the random inputs (default: the clock)", ReadSeed, text => $"--seed: \"{text}\" is not a whole number.");
        var list = Flag("--list", "name the targets and run none");
        var command = new Command(Fuzz.FuzzCommand.COMMAND, "Long random runs over the decoders: per target, inputs tried, crashes and hangs.")
        {
            targets, seconds, seed, list,
        };
        // TickCount changes from run to run, so runs without --seed draw different inputs. To
        // repeat a run, its seed has to be given.
        command.SetAction(result => Fuzz.FuzzCommand.Run(result.GetValue(targets) ?? [], result.GetValue(seconds),
            result.GetValue(seed) ?? Environment.TickCount, result.GetValue(list)));
        return command;
    }

    private static Command LinkEchoCommand()
    {
        // The udp limits named for this option and for --window depend on --link, which these
        // parsers do not see. They check only that the number is at least 1, and both numbers go
        // on to LinkEchoCommand.Run as given.
        var count = Whole("--count", "N", "round trips per link (at most 3000 over udp)", 20_000);
        // The assignment inside the test fills the out parameter on every path, as the language
        // demands, and the pattern then decides. It compares by exact case, so "TCP" is refused.
        var link = OptionValue.Of("--link", "tcp|udp|both", "links to measure",
            (string text, out string value) => (value = text) is "tcp" or "udp" or "both",
            text => $"--link: \"{text}\" is no link to measure; give tcp, udp or both.");
        link.DefaultValueFactory = _ => "both";
        var window = Whole("--window", "W", "messages in flight in the windowed run (at most 4 over udp)", 16);
        var command = new Command(Net.LinkEchoCommand.COMMAND, "100-byte bodies echoed over loopback by the real battle links: latency, throughput, allocation.")
        {
            count, link, window,
        };
        command.SetAction(result => Net.LinkEchoCommand.Run(result.GetValue(count), result.GetValue(link)!, result.GetValue(window)));
        return command;
    }

    private static Command RpcRoundTripCommand()
    {
        var count = WholeArgument("count", "round trips measured", Rpc.RpcRoundTripBenchmark.DEFAULT_COUNT);
        var command = new Command(Rpc.RpcRoundTripBenchmark.COMMAND, "Round trips of the RPC client against the server double over loopback.") { count };
        command.SetAction(result => Rpc.RpcRoundTripBenchmark.Run(result.GetValue(count)));
        return command;
    }

    private static Command PathsCommand()
    {
        // Neither path is required or looked up while parsing, so a missing file only comes to
        // light once the action runs.
        var navbake = new Option<string>("--navbake") { HelpName = "FILE", Description = "a level's saved navigation (a .navbake file of the skirmish's data folder)" };
        var export = new Option<string>("--export") { HelpName = "OUT", Description = "write the graphs alone, compressed, for test fixtures, and measure nothing" };
        var count = Whole("--count", "N", "seeded path requests", 400);
        var rounds = Whole("--rounds", "R", "rounds over the same requests", 5);
        var seed = Seed();
        var command = new Command(Navigation.PathSearchCommand.COMMAND,
            "Seeded path requests on a level's saved navigation: cost per request, nodes expanded and a digest of every path.")
        {
            navbake, export, count, rounds, seed,
        };
        // A path left out reads as null and is passed on as empty text, so PathSearchCommand.Run
        // receives strings in both places.
        command.SetAction(result => Navigation.PathSearchCommand.Run(result.GetValue(navbake) ?? "", result.GetValue(export) ?? "",
            result.GetValue(count), result.GetValue(rounds), result.GetValue(seed)));
        return command;
    }

    /// <summary>
    /// Zero arity means that the option takes no value, so a word after it is left for the
    /// command's arguments: in "--list NAME", NAME is still a target. The value is true when the
    /// flag is present and false otherwise.
    /// </summary>
    private static Option<bool> Flag(string name, string description) => new(name) { Description = description, Arity = ArgumentArity.Zero };

    /// <summary>
    /// Accepts every int, negative ones included. The fixed default of 1 makes runs without the
    /// option use the same draws.
    /// </summary>
    private static Option<int> Seed() => Whole("--seed", "N", "seed of the random draws", 1, int.MinValue);

    /// <summary>
    /// The zero parameter switches the test and the wording together: with it 0 passes, without it
    /// the value must be above 0. Negative numbers fail both ways, and so does NaN, for which every
    /// comparison is false.
    /// </summary>
    private static Option<float> GameSeconds(string name, string description, float fallback, bool zero)
    {
        var option = OptionValue.Of(name, "S", description,
            (string text, out float value) => OptionValue.TryFloat(text, out value) && (zero ? value >= 0f : value > 0f),
            text => $"{name}: \"{text}\" is not a number of game seconds {(zero ? "from 0" : "above 0")}.");
        option.DefaultValueFactory = _ => fallback;
        return option;
    }

    /// <summary>
    /// A minimum of int.MinValue stands for no lower bound, and the message then leaves the bound
    /// out. With the default minimum, "0" is refused as "not a whole number of at least 1".
    /// </summary>
    private static Option<int> Whole(string name, string helpName, string description, int fallback, int min = 1)
    {
        var option = OptionValue.Of(name, helpName, description, (string text, out int value) => OptionValue.TryInt(text, out value) && value >= min,
            text => min == int.MinValue ? $"{name}: \"{text}\" is not a whole number." : $"{name}: \"{text}\" is not a whole number of at least {min}.");
        option.DefaultValueFactory = _ => fallback;
        return option;
    }

    /// <summary>A whole number given after the command's name, from 1 to the most; the fallback when it is left out.</summary>
    private static Argument<int> WholeArgument(string name, string description, int fallback, int most = int.MaxValue) => new(name)
    {
        Arity = ArgumentArity.ZeroOrOne,
        Description = description,
        DefaultValueFactory = _ => fallback,
        CustomParser = result =>
        {
            // The argument may be absent, so the parser must cope with no tokens before it reads
            // the first one.
            if (result.Tokens.Count == 0) return fallback;
            string text = result.Tokens[0].Value;
            if (OptionValue.TryInt(text, out int value) && value >= 1 && value <= most) return value;
            // With a limit of 20, "21" is answered with "from 1 to 20"; without a limit, only the
            // lower bound is named. The fallback returned next is filler, as the error stops the
            // run.
            result.AddError(most == int.MaxValue ? $"{name}: \"{text}\" is not a whole number of at least 1." : $"{name}: \"{text}\" is not a whole number from 1 to {most}.");
            return fallback;
        },
    };

    /// <summary>
    /// Fits TryInt to the nullable type that --seed needs. A seed of 0 still counts as read,
    /// because only null means failure.
    /// </summary>
    private static bool ReadSeed(string text, out int? value)
    {
        value = OptionValue.TryInt(text, out int seed) ? seed : null;
        return value != null;
    }

    /// <summary>
    /// Returns the level's own name and not the text typed, so later lookups and printed rows use
    /// one spelling. The refusal lists every level, and the empty string after it is only filler.
    /// </summary>
    private static string Level(ArgumentResult result, string name, string text)
    {
        if (BuiltInLevels.Find(text) is { } level) return level.Name;
        result.AddError($"{name}: no level named \"{text}\". Levels: {string.Join(", ", BuiltInLevels.All.Select(l => "\"" + l.Name + "\""))}.");
        return "";
    }

    /// <summary>
    /// Both bounds are inclusive. The 0 returned after an error is filler and does not reach a
    /// measurement.
    /// </summary>
    private static int BotCount(ArgumentResult result, string name, string text)
    {
        if (OptionValue.TryInt(text, out int bots) && bots >= SkirmishOptions.MIN_BOTS && bots <= SkirmishOptions.MAX_BOTS) return bots;
        result.AddError($"{name}: \"{text}\" is not a whole number of bots from {SkirmishOptions.MIN_BOTS} to {SkirmishOptions.MAX_BOTS}.");
        return 0;
    }

    /// <summary>
    /// A general check for 1 to max, also used for --parallel and --repeats. The descriptions that
    /// say "1 to 256" spell the limit out, so they have to be changed along with MAX_WORKERS.
    /// </summary>
    private static int WorkerCount(ArgumentResult result, string name, string text, int max = SkirmishOptions.MAX_WORKERS)
    {
        if (OptionValue.TryInt(text, out int n) && n >= 1 && n <= max) return n;
        result.AddError($"{name}: \"{text}\" is not a whole number from 1 to {max}.");
        return 0;
    }

    /// <summary>A value of one or more parts separated by commas.</summary>
    private static IReadOnlyList<T>? Split<T>(ArgumentResult result, string name, Func<string, T> read)
    {
        // Blanks around parts and empty parts are dropped: "A, ,B," gives A and B, while "," gives
        // nothing and is refused below. Order and duplicates are kept, so "A,A" yields A twice.
        var parts = result.Tokens[0].Value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
        {
            result.AddError($"{name}: \"{result.Tokens[0].Value}\" names nothing; name one or more, separated by commas.");
            return null;
        }
        // ToList runs the reader at once, while errors can still be added to the parse; a lazy
        // sequence would run it only when the action enumerates it. Each bad part adds its own
        // error, so "x,y" as bot counts gives two messages.
        return parts.Select(read).ToList();
    }

    /// <summary>
    /// Climbs from the matched command to the root and pushes each name. A stack is enumerated from
    /// the last push, so pushing "framework" and then "bench" reads back as bench, framework. A
    /// null result gives no names.
    /// </summary>
    private static IEnumerable<string> Path(CommandResult? result)
    {
        var names = new Stack<string>();
        for (var at = result; at != null; at = at.Parent as CommandResult) names.Push(at.Command.Name);
        return names;
    }
}
