/*
 * Runs the skirmish program as a child process with its --rpc option and judges it by exit code,
 * printed lines and the calls the server double recorded. In the full run the program queues at
 * the matchmaking double, a second client joins the queue, a room opens in the registry shared
 * with the battle double, and the test ends that match. Other tests cover a refused queue, a port
 * where nothing listens, and option strings that must not parse.
 */
using Game.Content;
using Game.Shell;
using Peers.Battle;
using Peers.Rpc;

namespace Net.Tests.Net.EndToEnd;

/// <summary>The skirmish program finding its battle through matchmaking, as a child process against both doubles.</summary>
public sealed class SkirmishRpcRunTests
{
    /// <summary>
    /// Must stay above the largest --max-seconds passed here: 90 leaves the process 30 seconds to
    /// start and shut down before the wait fails.
    /// </summary>
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(120);

    [Fact]
    public void TheRunLogsInIsMatchedAndPlaysTheBattleTheServerNamed()
    {
        // Disposal runs in reverse order of declaration, so the program is stopped before the two
        // doubles it is connected to.
        using var battle = new BattleDouble();
        var rooms = new BattleRoomRegistry(battle, new BattleRoomOptions { RespawnDelay = TimeSpan.FromSeconds(1) });
        using var rpc = new RpcServerDouble(SkirmishProcess.RpcKey, rooms);
        using var run = SkirmishProcess.Start($"--rpc 127.0.0.1:{rpc.Port} --max-seconds 90");

        // A second player in the queue lets the server pair them.
        Assert.True(rpc.WaitFor(s => s.Calls.Any(c => c.Method == "parkour_enqueue"), TimeSpan.FromSeconds(60)), "the run never asked for a match: " + run.Output);
        // The wait above has already seen the program's own enqueue call, so this client comes
        // second in the queue.
        using var other = new RpcWireClient(rpc.Port, SkirmishProcess.RpcKey);
        other.Call("match", "parkour_enqueue", "", TimeSpan.FromSeconds(10));

        // Rooms[0] below is valid only once this has returned true.
        Assert.True(WaitForRoom(rooms, TimeSpan.FromSeconds(20)), "no room was opened: " + run.Output);
        var room = rooms.Rooms[0];
        Assert.True(room.WaitUntil(r => r.Player(1) is { Spawned: true, Alive: true }, TimeSpan.FromSeconds(60)), "the game did not join and spawn: " + run.Output);
        room.EndMatch(winnerTeam: 0);

        Assert.True(run.WaitForExit(RunLimit), "the run did not end: " + run.Output);
        Assert.Equal(0, run.ExitCode);
        // Trimming also removes a carriage return, and the newline that ends the output leaves an
        // empty last entry, hence the search for the last non-empty line.
        var lines = run.Output.Split('\n', StringSplitOptions.TrimEntries);
        // Through the title's online button and the class panel's match button, as a player goes.
        Assert.True(lines.Contains("tap " + ShellScenes.ONLINE) && lines.Contains("panel title: class panel") && lines.Contains("tap " + InfantryPanel.MATCH), run.Output);
        Assert.Contains("profile: 0 of 3 finished matches needed for online play; counted as 3", lines);
        Assert.Contains(lines, l => l.StartsWith("rpc: logged in as ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("rpc: matched: battle 127.0.0.1:" + battle.TcpPort, StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("Joined as player 1", StringComparison.Ordinal));
        Assert.StartsWith("Result: the server ended the match", lines.Last(l => l.Length > 0));
        // The token stays off the console.
        Assert.DoesNotContain(room.Token.ToString(System.Globalization.CultureInfo.InvariantCulture), string.Join("\n", lines.Where(l => l.StartsWith("rpc:", StringComparison.Ordinal))));
    }

    /// <summary>The server is named by its address or, as a user would, by a host name.</summary>
    [Theory]
    [InlineData("2", UIInfantrySelectPanel.ServerFullText, "127.0.0.1")]
    [InlineData("3", UIInfantrySelectPanel.ClosedText, "localhost")]
    public void AQueueThatRefusesEndsTheRunWithTheClassPanelsDialog(string code, string dialog, string host)
    {
        // The code is set before the program starts, so its first enqueue call already meets the
        // refusal.
        using var rpc = new RpcServerDouble(SkirmishProcess.RpcKey) { EnqueueCode = code };
        using var run = SkirmishProcess.Start($"--rpc {host}:{rpc.Port} --max-seconds 60");

        Assert.True(run.WaitForExit(RunLimit), "the run did not end: " + run.Output);
        Assert.Equal(1, run.ExitCode);
        Assert.Equal("Result: matchmaking: " + dialog, run.Output.Split('\n', StringSplitOptions.TrimEntries).Last(l => l.Length > 0));
        // Shows that the run got as far as the queue, so the dialog was not caused by an earlier
        // failure.
        Assert.Contains(rpc.Calls, c => c.Method == "parkour_enqueue");
    }

    [Fact]
    public void AMatchmakingServerThatIsNotThereEndsTheRunWithTheNetworkError()
    {
        using var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start();
        // Port 0 lets the system pick a free port, which has to be read while the listener is
        // still bound.
        int port = ((System.Net.IPEndPoint)silent.LocalEndpoint).Port;
        silent.Stop();

        using var run = SkirmishProcess.Start($"--rpc 127.0.0.1:{port} --max-seconds 30");

        Assert.True(run.WaitForExit(RunLimit), "the run did not end: " + run.Output);
        Assert.Equal(1, run.ExitCode);
        Assert.StartsWith("Result: network error: ", run.Output.Split('\n', StringSplitOptions.TrimEntries).Last(l => l.Length > 0));
    }

    [Theory]
    [InlineData("--rpc 127.0.0.1")]
    [InlineData("--rpc 127.0.0.1:70000")]
    [InlineData("--rpc 127.0.0.1:8010 --battle 127.0.0.1:8200 --room 1 --token 2")]
    [InlineData("--rpc 127.0.0.1:8010 --menus")]
    public void BadMatchmakingOptionsAreRefused(string args)
    {
        // Parsed inside the test process, where null settings mean refusal: a missing port, 70000
        // above the limit of 65535, or --rpc combined with --battle or --menus.
        Assert.Null(Skirmish.SkirmishOptions.Parse(args.Split(' ')).Settings);
    }

    private static bool WaitForRoom(BattleRoomRegistry rooms, TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (rooms.Rooms.Count == 0 && DateTime.UtcNow < until) Thread.Sleep(20);
        // Counts again after the loop, so a room that opens during the last sleep is still found.
        return rooms.Rooms.Count > 0;
    }
}
