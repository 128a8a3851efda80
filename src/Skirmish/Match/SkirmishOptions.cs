using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;

namespace Skirmish;

/// <summary>
/// The skirmish program's command line: options as "--name value" or "--name=value". A bad
/// option, a missing or malformed value, a value out of range or an option given twice is
/// refused with a message that names it; of several, the first in the line.
/// </summary>
public static class SkirmishOptions
{
    public const int MIN_BOTS = 2;
    public const int MAX_BOTS = 2 * SkirmishSettings.MAX_BOTS_PER_TEAM;
    public const int MAX_WORKERS = 256;
    public const int MIN_RESPAWN = 1;
    public const int MAX_RESPAWN = 500;
    public const float MAX_GAME_SECONDS = 1_000_000f;

    /// <summary>What the command line asked for: a match to run, the help text, or an error.</summary>
    public sealed record Parsed(SkirmishSettings? Settings, bool ShowHelp, string? Error);

    private static readonly Parsed HelpAsked = new(null, true, null);

    public static Parsed Parse(IReadOnlyList<string> args)
    {
        var line = new SkirmishCommandLine(Program.PROGRAM_NAME);
        var words = Words(args);
        var result = Read(line, words);
        if (FirstProblem(line, result, words) is { } problem) return problem;

        var settings = new SkirmishSettings
        {
            Map = result.GetValue(line.Map)!,
            Bots = result.GetValue(line.Bots),
            Balance = result.GetValue(line.Balance),
            RespawnSeconds = result.GetValue(line.Respawn),
            Seed = result.GetValue(line.Seed),
            MaxSeconds = result.GetValue(line.MaxSeconds),
            // All cores unless a count is given; the help names that default once.
            Workers = result.GetResult(line.Workers) is { Implicit: false } ? result.GetValue(line.Workers) : Math.Min(WorkerPool.AllCores, MAX_WORKERS),
            Realtime = result.GetValue(line.Realtime),
            Quiet = result.GetValue(line.Quiet),
            Menus = result.GetValue(line.Menus),
            PngPath = result.GetValue(line.Png),
            Rpc = result.GetValue(line.Rpc),
        };
        var battle = result.GetValue(line.Battle);
        string? room = result.GetValue(line.Room);
        int? token = result.GetValue(line.Token);
        if (battle != null || room != null || token != null)
        {
            if (battle is not { } server || room == null || token is not { } ticket)
            {
                string missing = battle == null ? "--battle" : room == null ? "--room" : "--token";
                return Fail("--battle, --room and --token go together: " + missing + " is missing.");
            }
            if (settings.Menus) return Fail("--menus plays offline; it does not go with --battle.");
            settings = settings with { Battle = new OnlineBattleTarget(server.Host, server.Port, room, ticket) };
        }
        if (settings.Rpc != null && (settings.Battle != null || settings.Menus))
        {
            return Fail("--rpc finds its battle itself; it goes with neither --battle nor --menus.");
        }
        if (settings.PngPath != null && (settings.Menus || settings.Battle != null || settings.Rpc != null))
        {
            string mode = settings.Menus ? "--menus" : settings.Battle != null ? "--battle" : "--rpc";
            return Fail($"--png draws the map at the end of an offline skirmish; it does not go with {mode}.");
        }
        if ((settings.Battle != null || settings.Rpc != null) && FirstGiven(line, result, line.OfflineMatch) is { } offline)
        {
            string mode = settings.Battle != null ? "--battle" : "--rpc";
            return Fail($"{offline.Name} sets up an offline match; it does not go with {mode}, whose server decides the match.");
        }
        if (settings.Menus && Array.IndexOf(MainSetting.SceneName, settings.Map) < 0) return Fail(NoMenuMap(settings.Map));
        return new Parsed(settings, false, null);
    }

    private static string NoMenuMap(string map) => $"--menus: the set-up menu has no map \"{map}\". Maps: {SkirmishCommandLine.MenuMaps()}.";

    /// <summary>The help text, generated from the options, with the defaults and the levels.</summary>
    public static string Help(string program)
    {
        var line = new SkirmishCommandLine(program);
        var text = new StringWriter();
        line.Command.Parse(["--help"], CommandLineStyle.Parsing()).Invoke(new InvocationConfiguration { Output = text, Error = text });
        return text.ToString();
    }

    /// <summary>The first of <paramref name="options"/> that the command line names, in its order; none when it names none.</summary>
    private static Option? FirstGiven(SkirmishCommandLine line, ParseResult result, IReadOnlyCollection<Option> options) =>
        result.Tokens.Where(t => t.Type == TokenType.Option).Select(t => line.Named(t.Value)).FirstOrDefault(options.Contains);

    /// <summary>A word of the command line; a value given as "--name=value" is a word of its own, joined to its option.</summary>
    private readonly record struct Word(string Text, bool Joined);

    private static Word[] Words(IReadOnlyList<string> args)
    {
        var words = new List<Word>(args.Count);
        foreach (string? arg in args)
        {
            string text = arg ?? "";
            int equals = text.IndexOf('=');
            if (text.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                words.Add(new Word(text[..equals], false));
                words.Add(new Word(text[(equals + 1)..], true));
            }
            else
            {
                words.Add(new Word(text, false));
            }
        }
        return words.ToArray();
    }

    private static ParseResult Read(SkirmishCommandLine line, Word[] words) =>
        line.Command.Parse(words.Select(w => w.Text).ToArray(), CommandLineStyle.Parsing());

    /// <summary>
    /// The help, or the first refusal in the order of the words. Each word is one token of the
    /// parser, unless the parser took "--name:value" for that option, which is none of ours.
    /// </summary>
    private static Parsed? FirstProblem(SkirmishCommandLine line, ParseResult result, Word[] words)
    {
        var tokens = result.Tokens;
        int values = 0;
        for (int t = 0; t < tokens.Count; t++)
        {
            var token = tokens[t];
            string word = t < words.Length ? words[t].Text : token.Value;
            Word? next = t + 1 < words.Length ? words[t + 1] : null;
            if (token.Type == TokenType.DoubleDash) return Fail("Unknown option --.");
            if (token.Type == TokenType.Argument)
            {
                if (values-- > 0) continue;
                return Fail(Unexpected(word));
            }
            if (token.Type != TokenType.Option) continue;

            if (word.Length > token.Value.Length) return Fail($"Unknown option {word}.");
            var option = line.Named(token.Value);
            bool flag = option.Arity.MaximumNumberOfValues == 0;
            if (flag && next is { Joined: true }) return Fail($"{token.Value} takes no value.");
            // Help is shown when nothing before it is wrong.
            if (option == line.Help) return FirstProblem(line, Read(line, words[..t]), words[..t]) ?? HelpAsked;
            var found = result.GetResult(option);
            if (found?.IdentifierTokenCount > 1) return Fail($"{option.Name} is given twice.");
            if (!flag && next is not { Joined: true } && (next == null || next.Value.Text.StartsWith("--", StringComparison.Ordinal)))
            {
                return Fail($"{option.Name} needs a value.");
            }
            if (found != null && result.Errors.FirstOrDefault(e => e.SymbolResult == found || e.SymbolResult?.Parent == found) is { } error)
            {
                // Through the menus the map must be one of theirs: a name that is no level at all gets their list too.
                if (option == line.Map && result.GetValue(line.Menus) && next is { } map) return Fail(NoMenuMap(map.Text));
                return Fail(error.Message);
            }
            values = option.Arity.MaximumNumberOfValues;
        }
        return result.Errors.Count > 0 ? Fail(result.Errors[0].Message) : null;
    }

    private static string Unexpected(string word) =>
        word.StartsWith('-') ? $"Unknown option {word}." : $"Unexpected argument \"{word}\"; options start with --.";

    private static Parsed Fail(string message) => new(null, false, message);
}
