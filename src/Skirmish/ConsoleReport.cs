using System.Diagnostics;
using System.Globalization;
using Game.Content;

namespace Skirmish;

/// <summary>
/// What the skirmish shows on the console: a status line (game clock, score, flags held, soldiers
/// alive) rewritten in place on a terminal and printed now and then otherwise, the kill feed and
/// the changes of hands as they happen, and the result.
/// </summary>
public sealed class ConsoleReport
{
    /// <summary>How often the in-place status is rewritten, in wall seconds.</summary>
    public const double REFRESH_SECONDS = 0.1;

    /// <summary>How often a plain status line is printed when the output is not a terminal, in game seconds.</summary>
    public const float PLAIN_STATUS_SECONDS = 60f;

    private readonly TextWriter output;
    private readonly bool quiet;
    private readonly bool interactive;
    private readonly Stopwatch sinceRefresh = Stopwatch.StartNew();
    private int statusWidth;
    private float nextPlainStatus;

    public ConsoleReport(TextWriter output, bool quiet, bool interactive)
    {
        this.output = output;
        this.quiet = quiet;
        this.interactive = interactive;
    }

    public void Header(SkirmishSettings s)
    {
        if (quiet) return;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Skirmish on {s.Map}: {s.BlueBots} blue and {s.RedBots} red bots, respawn waves every {s.RespawnSeconds} s, {s.VictoryPoints} victory points, seed {s.Seed}{(s.Realtime ? ", real time" : "")}"));
        output.WriteLine("Loading the level...");
    }

    public void Loaded(SkirmishMatch match)
    {
        if (quiet) return;
        string navigation = match.NavigationBaked ? "its navigation baked now" : "its navigation read from the level cache";
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Level loaded in {match.LoadSeconds:0.00} s, {navigation}. The local player stays on the loadout screen."));
    }

    public void Kill(SkirmishKill kill)
    {
        if (quiet) return;
        Line($"[{SkirmishResult.Clock(kill.Time)}] {kill.Text}");
    }

    public void Capture(SkirmishCapture capture)
    {
        if (quiet) return;
        Line($"[{SkirmishResult.Clock(capture.Time)}] {capture.Point}: {Side(capture.From)} -> {Side(capture.To)}");
    }

    public void Frame(SkirmishMatch match)
    {
        if (quiet) return;
        if (interactive)
        {
            if (sinceRefresh.Elapsed.TotalSeconds < REFRESH_SECONDS) return;
            sinceRefresh.Restart();
            WriteStatus(Status(match.Status));
        }
        else if (match.Elapsed >= nextPlainStatus)
        {
            nextPlainStatus += PLAIN_STATUS_SECONDS;
            output.WriteLine(Status(match.Status));
        }
    }

    public void Result(SkirmishResult result)
    {
        ClearStatus();
        if (!quiet) output.WriteLine();
        output.WriteLine(result.ResultLine);
        output.WriteLine(result.VehicleLine);
        output.WriteLine(result.SpeedLine);
    }

    /// <summary>A line of its own, above the status line.</summary>
    public void Line(string text)
    {
        ClearStatus();
        output.WriteLine(text);
    }

    public static string Status(SkirmishStatus s) => string.Create(CultureInfo.InvariantCulture,
        $"[{SkirmishResult.Clock(s.Time)}] score blue {s.BlueScore} red {s.RedScore} | flags blue {s.BlueFlags} red {s.RedFlags} neutral {s.NeutralFlags} | alive blue {s.BlueAlive} red {s.RedAlive}");

    private static string Side(int team) => team switch
    {
        0 => "blue",
        1 => "red",
        _ => "neutral",
    };

    private void WriteStatus(string text)
    {
        output.Write("\r" + text.PadRight(statusWidth));
        statusWidth = text.Length;
        output.Flush();
    }

    private void ClearStatus()
    {
        if (!interactive || statusWidth == 0) return;
        output.Write("\r" + new string(' ', statusWidth) + "\r");
        statusWidth = 0;
    }
}
