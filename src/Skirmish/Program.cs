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

    /// <summary>The program's own folder in the user's local data folder.</summary>
    public const string DATA_FOLDER_NAME = "battle-skirmish";

    public static int Main(string[] args)
    {
        var parsed = SkirmishOptions.Parse(args);
        if (parsed.ShowHelp)
        {
            Console.Out.Write(SkirmishOptions.Help(PROGRAM_NAME));
            return EXIT_OK;
        }
        string? error = parsed.Error;
        if (parsed.Settings is not { } named || ServerAddress.Resolve(named, out error) is not { } settings
            || (error = RunChecks.OptionRefusal(settings)) != null)
        {
            Console.Error.WriteLine($"{PROGRAM_NAME}: {error}");
            Console.Error.WriteLine($"Try '{PROGRAM_NAME} --help'.");
            return EXIT_BAD_OPTIONS;
        }

        using var interrupt = OnSignal(PosixSignal.SIGINT, EXIT_SIGINT);
        using var terminate = OnSignal(PosixSignal.SIGTERM, EXIT_SIGTERM);
        try
        {
            // A file the run cannot use ends it here, before a match that would only fail at its end.
            // What the checks found is said once; the run uses what they read.
            var checks = RunChecks.Read(settings, GameDataDocument.ShippedFolder);
            if (!checks.Usable) return NotStarted(checks);
            if (settings.Rpc != null)
            {
                // A run that cannot keep the account would make a new one on every run and lose each.
                if (DataFolder(forAccount: true) is not { } folder) return EXIT_FAILED;
                using var claim = AccountFolder.Claim(folder, Console.Out, Console.Error);
                if (claim == null) return EXIT_FAILED;
                // What the claim did to the stored files is said with the checks', under one cap.
                checks = checks.Said(claim.Warnings);
                Begin(settings, checks);
                using var run = RpcSkirmish.Create(settings, Console.Out, folder, checks);
                return Finish(run.Logged, () => RpcSkirmish.Run(run, Console.Error));
            }
            Begin(settings, checks);
            if (settings.Battle != null)
            {
                using var online = new OnlineSkirmish(settings, Console.Out, DataFolder(), checks);
                return Finish(online.Logged, online.Run);
            }
            if (settings.Menus)
            {
                using var menus = new MenuRun(settings, Console.Out, DataFolder(), checks: checks);
                return Finish(menus.Logged, () => AtTitle(menus.Run()));
            }
            var report = new ConsoleReport(Console.Out, settings.Quiet, interactive: !Console.IsOutputRedirected);
            report.Header(settings);
            using var match = new SkirmishMatch(settings, DataFolder(), checks);
            return Finish(match.Logged, () => Play(match, report));
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"{PROGRAM_NAME}: the run failed: {e}");
            return EXIT_FAILED;
        }
    }

    /// <summary>
    /// How every run goes and ends, in every mode: warnings about its files on the standard output
    /// and its errors on the standard error as they come (those of its start first), a failure of
    /// the run itself said there too, then the count of errors; any error fails the run.
    /// </summary>
    private static int Finish(RunLog log, Func<int> run)
    {
        log.Show(Console.Out, Console.Error);
        int code;
        try
        {
            code = run();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"{PROGRAM_NAME}: the run failed: {e}");
            code = EXIT_FAILED;
        }
        return Finish(log, code);
    }

    private static int Finish(RunLog log, int code)
    {
        if (log.WarningSummary() is { } warnings) Console.Out.WriteLine(warnings);
        if (log.Summary() is { } summary) Console.Error.WriteLine(summary);
        return code == EXIT_OK && log.ErrorCount > 0 ? EXIT_FAILED : code;
    }

    private static int Play(SkirmishMatch match, ConsoleReport report)
    {
        report.Loaded(match);
        match.Killed += report.Kill;
        match.Captured += report.Capture;
        var result = match.Run(report.Frame);
        report.Result(result);
        if (match.Settings.PngPath is not { } png) return EXIT_OK;
        try
        {
            MapPicture.Save(png);
            report.Line($"Map picture saved to {png}");
            return EXIT_OK;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            string why = e is ArgumentException ? e.Message.TrimEnd('.') : RunChecks.PlainWords(e, png);
            Console.Error.WriteLine($"{PROGRAM_NAME}: cannot save the map picture to {png}: {why}");
            return EXIT_FAILED;
        }
    }

    /// <summary>A run that starts says where its settings come from, then what the checks before it found.</summary>
    private static void Begin(SkirmishSettings settings, CheckedFiles checks)
    {
        if (!settings.Quiet) Console.Out.WriteLine(SettingsFiles.Line(GameDataDocument.ShippedFolder));
        RunLog.Show(checks, Console.Out, Console.Error);
    }

    /// <summary>A refused run says only why.</summary>
    private static int NotStarted(CheckedFiles checks)
    {
        RunLog.Show(checks, Console.Out, Console.Error);
        Console.Error.WriteLine($"{PROGRAM_NAME}: the run does not start: a file it reads cannot be used as it is.");
        if (RunLog.WarningSummary(checks.WarningCount) is { } warnings) Console.Out.WriteLine(warnings);
        if (RunLog.Summary(checks.ErrorCount, checks.Errors.Count) is { } summary) Console.Error.WriteLine(summary);
        return EXIT_FAILED;
    }

    private static int AtTitle(bool atTitle)
    {
        if (atTitle) return EXIT_OK;
        Console.Error.WriteLine($"{PROGRAM_NAME}: the run ended in {Scenes.Active.Name}, not at the title");
        return EXIT_FAILED;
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
    /// once, made when missing; null, said naming the folder, when there is none or it cannot be made.
    /// </summary>
    private static string? DataFolder(bool forAccount = false)
    {
        if (DataPaths.OwnFolder(DATA_FOLDER_NAME, out string why) is { } folder) return folder;
        Console.Error.WriteLine(forAccount
            ? $"{PROGRAM_NAME}: {why}; an online run keeps its stored account there and does not start without it."
            : $"{PROGRAM_NAME}: {why}; the level's navigation is baked afresh.");
        return null;
    }
}
