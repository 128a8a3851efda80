using System.Diagnostics;

namespace Skirmish;

/// <summary>
/// An online run found through matchmaking: connect to the RPC server, verify, log in with the
/// stored account (keeping what the server gives), ask for a match, and on the match push play
/// the battle it names as an online run with --battle does. Every step is printed and bounded.
/// </summary>
public static class RpcSkirmish
{
    /// <summary>Wall seconds the whole matchmaking may take at most, beyond its own step limits.</summary>
    public const double MATCHMAKING_CAP_SECONDS = 240;

    public static int Run(SkirmishSettings settings, TextWriter output, string? dataFolder)
    {
        var endpoint = settings.Rpc ?? throw new ArgumentException("a matchmaking run needs an RPC server", nameof(settings));
        var ticket = FindMatch(settings, endpoint, output, dataFolder);
        if (ticket == null) return Program.EXIT_FAILED;
        var target = new OnlineBattleTarget(ticket.Ip, ticket.Port, ticket.RoomRid, ticket.Token);
        using var online = new OnlineSkirmish(settings with { Rpc = null, Battle = target }, output);
        return online.Run();
    }

    private static MatchTicket? FindMatch(SkirmishSettings settings, RpcEndpoint endpoint, TextWriter output, string? dataFolder)
    {
        using var host = new Host(new HostOptions
        {
            Seed = settings.Seed,
            Realtime = true,
            // The stored account lives here between runs.
            PersistentDataPath = dataFolder,
            ReadOnlyDataPath = Directory.Exists(GameDataDocument.ShippedFolder) ? GameDataDocument.ShippedFolder : null,
        });
        RpcSettings.Current = RpcSettings.Current with { EndpointHost = endpoint.Host, EndpointPort = endpoint.Port };
        var run = new SceneObject("Matchmaking").AddComponent<RpcMatchmakingRun>();
        run.Report = line => output.WriteLine(line);
        var wall = Stopwatch.StartNew();
        while (!run.IsDone && wall.Elapsed.TotalSeconds < MATCHMAKING_CAP_SECONDS) host.Step();
        if (!run.IsDone)
        {
            output.WriteLine("Result: network error: matchmaking gave no outcome in time");
            return null;
        }
        if (run.Result != RpcMatchmakingRun.Outcome.Matched || run.Ticket == null)
        {
            output.WriteLine("Result: network error: matchmaking ended with " + run.Result);
            return null;
        }
        return run.Ticket;
    }
}
