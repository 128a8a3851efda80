using System.Runtime.InteropServices;
using Game.Content;
using Platform;

namespace Skirmish;

/// <summary>
/// The headless skirmish: an offline match of bots on a built-in level, from the level load to the
/// end of the match, shown on the console. Exit codes: 0 the match ran cleanly, 1 the game logged
/// errors or the run failed, 2 bad options, 130 and 143 stopped by SIGINT and SIGTERM.
/// </summary>
public static class Program
{
    public const int EXIT_OK = 0;
    public const int EXIT_FAILED = 1;
    public const int EXIT_BAD_OPTIONS = 2;

    /// <summary>Stopped by a signal: 128 and the signal's number, as shells report it.</summary>
    public const int EXIT_SIGINT = 130;
    public const int EXIT_SIGTERM = 143;

    public const string PROGRAM_NAME = "skirmish";

    public static int Main(string[] args)
    {
        var parsed = SkirmishOptions.Parse(args);
        if (parsed.ShowHelp)
        {
            Console.Out.Write(SkirmishOptions.Help(PROGRAM_NAME));
            return EXIT_OK;
        }
        string? error = parsed.Error;
        if (parsed.Settings is not { } named || ServerAddress.Resolve(named, out error) is not { } settings)
        {
            Console.Error.WriteLine($"{PROGRAM_NAME}: {error}");
            Console.Error.WriteLine($"Try '{PROGRAM_NAME} --help'.");
            return EXIT_BAD_OPTIONS;
        }

        using var interrupt = OnSignal(PosixSignal.SIGINT, EXIT_SIGINT);
        using var terminate = OnSignal(PosixSignal.SIGTERM, EXIT_SIGTERM);
        try
        {
            if (settings.Rpc != null)
            {
                // A run that cannot keep the account would make a new one on every run and lose each.
                if (DataFolder(forAccount: true) is not { } folder) return EXIT_FAILED;
                return RpcSkirmish.Run(settings, Console.Out, folder, Console.Error);
            }
            if (settings.Battle != null)
            {
                using var online = new OnlineSkirmish(settings, Console.Out, Console.Error);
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
        // A damaged level cache is baked over and the run goes on; whoever runs the program hears of it.
        match.Logged.ShowWarnings(Console.Out);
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
        using var run = new MenuRun(settings, Console.Out, DataFolder(), Console.Error);
        bool atTitle = run.Run();
        foreach (var error in run.Errors.Take(SkirmishMatch.KEPT_ERRORS)) Console.Error.WriteLine($"{PROGRAM_NAME}: error logged: {error}");
        if (!atTitle) Console.Error.WriteLine($"{PROGRAM_NAME}: the run ended in {Scenes.Active.Name}, not at the title");
        return atTitle && run.Errors.Count == 0 ? EXIT_OK : EXIT_FAILED;
    }

    /// <summary>
    /// A signal ends the run where it is, so the host never reaches its dispose: the temporary data
    /// folder it made (preferences included) is removed here. Null where the signal is not known.
    /// </summary>
    private static PosixSignalRegistration? OnSignal(PosixSignal signal, int exitCode)
    {
        try
        {
            return PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                var host = Host.Current;
                // A save on the main thread can bring the folder back while it goes.
                for (int attempt = 0; attempt < 3 && host != null; attempt++)
                {
                    host.RemoveTemporaryDataFolder();
                    Thread.Sleep(20);
                }
                Console.Error.WriteLine($"{PROGRAM_NAME}: stopped by {signal}");
                Environment.Exit(exitCode);
            });
        }
        catch (PlatformNotSupportedException)
        {
            return null;
        }
    }

    /// <summary>
    /// The skirmish's own data folder, kept between runs so that a level's navigation is baked only
    /// once; a temporary folder when the machine has no user data folder.
    /// </summary>
    private static string? DataFolder(bool forAccount = false)
    {
        string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(local))
        {
            if (forAccount) Console.Error.WriteLine($"{PROGRAM_NAME}: no user data folder to keep the stored account in; an online run does not start without one.");
            return null;
        }
        string folder = Path.Combine(local, "battle-skirmish");
        try
        {
            Directory.CreateDirectory(folder);
            return folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine(forAccount
                ? $"{PROGRAM_NAME}: cannot use {folder} ({e.Message}); an online run keeps its stored account there and does not start without it."
                : $"{PROGRAM_NAME}: cannot use {folder} ({e.Message}); the level's navigation is baked afresh.");
            return null;
        }
    }
}
