using Game.Content;
using Platform;

namespace Skirmish;

/// <summary>
/// The headless skirmish: an offline match of bots on a built-in level, from the level load to the
/// end of the match, shown on the console. Exit codes: 0 the match ran cleanly, 1 the game logged
/// errors or the run failed, 2 bad options.
/// </summary>
public static class Program
{
    public const int EXIT_OK = 0;
    public const int EXIT_FAILED = 1;
    public const int EXIT_BAD_OPTIONS = 2;

    public const string PROGRAM_NAME = "skirmish";

    public static int Main(string[] args)
    {
        var parsed = SkirmishOptions.Parse(args);
        if (parsed.ShowHelp)
        {
            Console.Out.Write(SkirmishOptions.Help(PROGRAM_NAME));
            return EXIT_OK;
        }
        if (parsed.Settings is not { } settings)
        {
            Console.Error.WriteLine($"{PROGRAM_NAME}: {parsed.Error}");
            Console.Error.WriteLine($"Try '{PROGRAM_NAME} --help'.");
            return EXIT_BAD_OPTIONS;
        }

        // A damaged level cache is baked over and the run goes on; whoever runs the program hears of it.
        LevelNavigationCache.Warned = text => Console.Out.WriteLine($"{PROGRAM_NAME}: warning: {text}");
        try
        {
            if (settings.Rpc != null) return RpcSkirmish.Run(settings, Console.Out, DataFolder());
            if (settings.Battle != null)
            {
                using var online = new OnlineSkirmish(settings, Console.Out);
                return online.Run();
            }
            return Play(settings);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"{PROGRAM_NAME}: the run failed: {e}");
            return EXIT_FAILED;
        }
    }

    private static int Play(SkirmishSettings settings)
    {
        if (settings.Menus) return PlayThroughMenus(settings);
        var report = new ConsoleReport(Console.Out, settings.Quiet, interactive: !Console.IsOutputRedirected);
        report.Header(settings);
        using var match = new SkirmishMatch(settings, DataFolder());
        report.Loaded(match);
        match.Killed += report.Kill;
        match.Captured += report.Capture;
        var result = match.Run(report.Frame);
        report.Result(result);

        if (settings.PngPath is { } png)
        {
            try
            {
                MapPicture.Save(png);
                report.Line($"Map picture saved to {png}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Console.Error.WriteLine($"{PROGRAM_NAME}: cannot save the map picture to {png}: {e.Message}");
                return EXIT_FAILED;
            }
        }
        return result.Errors.Count == 0 ? EXIT_OK : EXIT_FAILED;
    }

    private static int PlayThroughMenus(SkirmishSettings settings)
    {
        using var run = new MenuRun(settings, Console.Out, DataFolder());
        bool atTitle = run.Run();
        foreach (var error in run.Errors.Take(SkirmishMatch.KEPT_ERRORS)) Console.Error.WriteLine($"{PROGRAM_NAME}: error logged: {error}");
        if (!atTitle) Console.Error.WriteLine($"{PROGRAM_NAME}: the run ended in {Scenes.Active.Name}, not at the title");
        return atTitle && run.Errors.Count == 0 ? EXIT_OK : EXIT_FAILED;
    }

    /// <summary>
    /// The skirmish's own data folder, kept between runs so that a level's navigation is baked only
    /// once; a temporary folder when the machine has no user data folder.
    /// </summary>
    private static string? DataFolder()
    {
        string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(local)) return null;
        string folder = Path.Combine(local, "battle-skirmish");
        try
        {
            Directory.CreateDirectory(folder);
            return folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{PROGRAM_NAME}: cannot use {folder} ({e.Message}); the level's navigation is baked afresh.");
            return null;
        }
    }
}
