/*
 * Starts the battle and matchmaking doubles as a separate process and plays the skirmish program
 * against them, also as separate processes, so that what the test knows of a run comes from
 * printed lines and exit codes. The ports, room and token are read out of the doubles' output by
 * the generated patterns at the end of the test class, which ties the tests to the exact wording
 * of those lines. The other tests stay in this process: they parse options, construct the host on
 * a port already taken, and compare the host's defaults with the game's settings.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Peers.Battle;
using Peers.Host;
using Peers.Rpc;
using Peers.Rpc.Wire;

namespace Net.Tests.Net.EndToEnd;

/// <summary>The doubles' program as a person starts it in a terminal, and the skirmish program played against it from another.</summary>
public sealed partial class PeersProgramTests
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(30);
    /// <summary>
    /// Longer than the 120 seconds each skirmish is given as its own limit, so a slow run can end
    /// and report by itself before the wait gives up, and shorter than the 200 passed to the
    /// doubles.
    /// </summary>
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(150);

    /// <summary>
    /// The printed ticket plays a match with the scripted opponent to the server's verdict, the room
    /// opens again for the next one, and a matchmaking run is sent to a battle of its own at once;
    /// an account the program made at an earlier start of the doubles is let in.
    /// </summary>
    [Fact]
    public void BothModesPlayAMatchAgainstTheDoublesProgram()
    {
        // Port 0 lets the system pick free ports, so parallel tests do not collide; the real
        // numbers are known only from the output.
        using var peers = PeersProcess.Start("--battle-port 0 --rpc-port 0 --match-seconds 15 --respawn-seconds 2 --seconds 200");
        // The three patterns below read the output just once, so they rely on their lines being
        // printed before this one.
        Assert.True(peers.WaitForLine(l => l.StartsWith("peers: running ", StringComparison.Ordinal), StartLimit), "the doubles did not start: " + peers.Output);
        var battle = BattleLine().Match(peers.Output);
        var ticket = TicketLine().Match(peers.Output);
        var matchmaking = MatchmakingLine().Match(peers.Output);
        Assert.True(battle.Success && ticket.Success && matchmaking.Success, peers.Output);
        int battlePort = int.Parse(battle.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        int rpcPort = int.Parse(matchmaking.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        string room = ticket.Groups[1].Value;
        int token = int.Parse(ticket.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Contains($"peers: play it: dotnet run --project src/Skirmish -- --battle 127.0.0.1:{battlePort} --room {room} --token {token}", peers.Output);

        // Both runs are started before either is waited for, so the ticket's match and the
        // matchmaking match overlap on one battle server.
        using var direct = SkirmishProcess.Start($"--battle 127.0.0.1:{battlePort} --room {room} --token {token} --max-seconds 120");
        using var found = SkirmishProcess.Start($"--rpc 127.0.0.1:{rpcPort} --max-seconds 120");

        // This uuid was not created during this start of the doubles, yet the login must answer
        // with Ret 0 and the same uuid.
        using (var earlier = new RpcWireClient(rpcPort, SkirmishProcess.RpcKey))
        {
            var answer = PlayerBaseInfo.Parser.ParseFrom(earlier.Call("login", "login", "{\"uuid\":\"424242\",\"password\":\"kept\"}", TimeSpan.FromSeconds(10)).Pb);
            Assert.Equal((0, "424242"), (answer.Ret, answer.Uuid));
        }

        foreach (var run in new[] { direct, found })
        {
            Assert.True(run.WaitForExit(RunLimit), "the run did not end: " + run.Output + "\n" + peers.Output);
            Assert.True(run.ExitCode == 0, run.Output + "\n" + peers.Output);
            var lines = run.OutputLines;
            Assert.Contains("Player 2 joined, team 1", lines);
            Assert.Contains(lines, l => l.StartsWith("Verdict: player 1 health ", StringComparison.Ordinal));
            // The result has to be the last line, so anything the skirmish printed after it would
            // fail here.
            Assert.StartsWith("Result: the server ended the match", lines[^1]);
        }
        Assert.Contains(found.OutputLines, l => l.StartsWith($"rpc: matched: battle 127.0.0.1:{battlePort} ", StringComparison.Ordinal));

        // Joining before this line could meet the room still closed, so the wait comes first; the
        // join then reuses the same room and token.
        Assert.True(peers.WaitForLine(l => l == $"peers: room {room} is open again for the next match", TimeSpan.FromSeconds(10)), peers.Output);
        using var next = new WirePlayer(battlePort);
        Assert.True(next.Join(room, token), "the ticket's room did not open again: " + peers.Output);
    }

    [Theory]
    [InlineData("--address 0.0.0.0", "--address")]
    [InlineData("--address=127.0.0.2", "--address")]
    [InlineData("--address localhost", "--address")]
    [InlineData("--battle-port 65536", "--battle-port")]
    [InlineData("--rpc-port 8200", "both 8200")]
    [InlineData("--players 3", "--players")]
    [InlineData("--opponents", "needs a value")]
    [InlineData("--seconds 0", "--seconds")]
    [InlineData("--room a/b", "--room")]
    [InlineData("--bind 127.0.0.1", "unknown option")]
    [InlineData("--token 99999999999", "--token: \"99999999999\" is not a whole number from -2147483648 to 2147483647.")]
    [InlineData("--match-seconds 86401", "--match-seconds: \"86401\" is not a whole number from 1 to 86400.")]
    [InlineData("--no-rpc=yes", "--no-rpc takes no value.")]
    public void OptionsThatWouldReachBeyondTheMachineOrMakeNoSenseAreRefused(string args, string named)
    {
        var parsed = PeersOptions.Parse(args.Split(' '));
        Assert.Null(parsed.Options);
        Assert.Contains(named, parsed.Error);
    }

    /// <summary>A port in use is named alone, with the server that wanted it, not beside the other server's port.</summary>
    [Theory]
    [InlineData("battle server")]
    [InlineData("matchmaking server")]
    public void APortInUseIsNamedWithItsServer(string server)
    {
        // The listener holds its port until the test ends, so the host's attempt to listen there
        // must fail.
        using var taken = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        taken.Start();
        int port = ((System.Net.IPEndPoint)taken.LocalEndpoint).Port;
        // The other server gets port 0, so only the named server can run into the taken port.
        var options = server == "battle server" ? new PeersOptions { BattlePort = port, RpcPort = 0 } : new PeersOptions { BattlePort = 0, RpcPort = port };

        // Disposing inside the lambda releases the host's ports should the constructor
        // unexpectedly succeed.
        var refused = Assert.Throws<ServerCannotListen>(() => new PeersHost(options, TextWriter.Null).Dispose());

        Assert.StartsWith($"the {server} cannot listen on 127.0.0.1:{port}: ", refused.Message, StringComparison.Ordinal);
        Assert.Equal((server, port), (refused.Server, refused.Port));
    }

    /// <summary>The program's own copy of what the game ships with still matches it.</summary>
    [Fact]
    public void TheDefaultsAreTheGamesShippedKeysAndPorts()
    {
        // Only the address is given, so the remaining options keep their defaults, which are what
        // is compared.
        var options = PeersOptions.Parse(["--address", "127.0.0.1"]).Options!;
        var link = BattleLinkSettings.Defaults;
        var rpc = new RpcSettings();
        Assert.Equal((link.DefaultPort, rpc.EndpointPort, true), (options.BattlePort, options.RpcPort, options.Rpc));
        Assert.Equal(link.KeyEncode.ToArray(), ShippedSettings.BattleKeys.ClientToServer);
        Assert.Equal(link.KeyDecode.ToArray(), ShippedSettings.BattleKeys.ServerToClient);
        Assert.Equal(ShippedSettings.JoinCheck, link.JoinCheckConstant);
        Assert.Equal(ShippedSettings.RpcKey, rpc.DefaultKey);
    }

    /// <summary>
    /// The space after the digits makes the match take the whole port number.
    /// </summary>
    [GeneratedRegex(@"^peers: battle server on 127\.0\.0\.1:(\d+) ", RegexOptions.Multiline)]
    private static partial Regex BattleLine();

    /// <summary>
    /// In .NET a multiline $ matches only before \n, so \r? is needed to accept Windows line ends.
    /// The token may be negative, hence the optional minus.
    /// </summary>
    [GeneratedRegex(@"^peers: ticket: room (\w+), token (-?\d+)\r?$", RegexOptions.Multiline)]
    private static partial Regex TicketLine();

    [GeneratedRegex(@"^peers: matchmaking server on 127\.0\.0\.1:(\d+) ", RegexOptions.Multiline)]
    private static partial Regex MatchmakingLine();
}

/// <summary>The doubles' program started beside the tests, its output gathered; killed when disposed while still running.</summary>
internal sealed class PeersProcess : ChildProgram
{
    private PeersProcess(ProcessStartInfo start) : base(start, "the doubles' program")
    {
    }

    /// <summary>
    /// Peers.Host.dll must lie in the tests' own output folder, because it is started from there.
    /// </summary>
    public static PeersProcess Start(string args) => new(Dotnet(Path.Combine(AppContext.BaseDirectory, "Peers.Host.dll"), args));
}
