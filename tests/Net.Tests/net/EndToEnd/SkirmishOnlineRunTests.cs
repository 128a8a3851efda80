using System.Diagnostics;
using Game.Content;
using Peers.Battle;
using Testing;

namespace Net.Tests.Net.EndToEnd;

/// <summary>The skirmish program as an online client, started as a child process against the battle double.</summary>
public sealed class SkirmishOnlineRunTests
{
    private const string RoomId = "77";
    private const int Token = 5150;
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(90);

    /// <summary>The server is named by its address or, as a user would, by a host name.</summary>
    [Theory]
    [InlineData("127.0.0.1", false, 0, "Result: the server ended the match")]
    [InlineData("localhost", true, 1, "Result: network error: ")]
    public void TheOnlineRunEndsWithTheServersVerdictOrTheNetworkError(string host, bool dropLink, int exitCode, string resultLine)
    {
        using var server = new BattleDouble();
        // The loadout screen opens a game second into the match, for a player still waiting to
        // spawn: the server's spawn must come later, or there is no screen to deploy from.
        var room = server.CreateRoom(RoomId, Token, new BattleRoomOptions { RespawnDelay = TimeSpan.FromSeconds(5) });
        using var run = SkirmishProcess.Start($"--battle {host}:{server.TcpPort} --room {RoomId} --token {Token} --max-seconds 60");
        using var opponent = new WirePlayer(server);
        Assert.True(room.WaitUntil(r => r.Player(1) is { Spawned: true, Alive: true, UdpRegistered: true }, TimeSpan.FromSeconds(60)), "the game did not join and spawn: " + run.Output);
        Assert.True(opponent.Join(RoomId, Token));
        opponent.Spawn();
        opponent.Shoot(1, 30f);
        Assert.True(room.WaitUntil(r => r.Player(1)!.Health == 70));

        if (dropLink) room.Drop(1);
        else room.EndMatch(winnerTeam: 0);

        Assert.True(run.WaitForExit(RunLimit), "the run did not end: " + run.Output);
        Assert.Equal(exitCode, run.ExitCode);
        var lines = run.Output.Split('\n', StringSplitOptions.TrimEntries);
        Assert.Contains(lines, l => l.StartsWith("Joined as player 1, team 0"));
        Assert.True(lines.Contains("Deployed from the loadout screen"), run.Output);
        Assert.Contains(lines, l => l == "Player 2 joined, team 1");
        Assert.True(lines.Contains("Verdict: player 1 health 70"), run.Output);
        // The player never died, so he spawned once: a first spawn is no respawn.
        Assert.True(lines.Contains("Spawn: player 1"), run.Output);
        Assert.DoesNotContain(lines, l => l.StartsWith("Respawn: "));
        Assert.StartsWith(resultLine, lines.Last(l => l.Length > 0));
    }

    /// <summary>The level's navigation baked for an online match stays in the data folder, as an offline match leaves it.</summary>
    [Fact]
    public void TheOnlineRunKeepsTheLevelsNavigationInTheDataFolder()
    {
        using var data = new ScratchFolder("skirmish-online-cache-");
        using var server = new BattleDouble();
        var room = server.CreateRoom(RoomId, Token);
        using var run = SkirmishProcess.Start($"--battle 127.0.0.1:{server.TcpPort} --room {RoomId} --token {Token} --max-seconds 60 --quiet", data.Path);
        Assert.True(room.WaitUntil(r => r.Player(1) is { Spawned: true }, TimeSpan.FromSeconds(60)), "the game did not join and spawn: " + run.Output);
        room.EndMatch(winnerTeam: 1);

        Assert.True(run.WaitForExit(RunLimit), "the run did not end: " + run.Output);
        Assert.True(run.ExitCode == 0, run.Output);
        string folder = Path.Combine(data.Path, "battle-skirmish", LevelNavigationCache.FOLDER_NAME);
        string file = Assert.Single(Directory.Exists(folder) ? Directory.GetFiles(folder) : []);
        Assert.Equal(BuiltInLevels.ONLINE_LEVEL, LevelNavigationCache.Decode(File.ReadAllBytes(file), out string error)?.LevelName);
        Assert.Equal("", error);
    }

    [Fact]
    public void TheBattleOptionsNameTheServerAndTheTicketInAnyOrder()
    {
        var parsed = Skirmish.SkirmishOptions.Parse(["--token", "-3", "--battle=localhost:8201", "--room", "12"]);
        Assert.Equal(new Skirmish.OnlineBattleTarget("localhost", 8201, "12", -3), parsed.Settings!.Battle);
        Assert.Null(Skirmish.SkirmishOptions.Parse(["--bots", "4"]).Settings!.Battle);
        Assert.Contains("--room", Skirmish.SkirmishOptions.Parse(["--battle", "localhost:1", "--token", "2"]).Error);
    }

    [Theory]
    [InlineData("--battle 127.0.0.1 --room 1 --token 2")]
    [InlineData("--battle 127.0.0.1:0 --room 1 --token 2")]
    [InlineData("--battle 127.0.0.1:8200 --token 2")]
    [InlineData("--battle 127.0.0.1:8200 --room 1 --token two")]
    public void BadOnlineOptionsExitWithTwo(string args)
    {
        using var run = SkirmishProcess.Start(args);
        Assert.True(run.WaitForExit(RunLimit));
        Assert.Equal(2, run.ExitCode);
    }
}

/// <summary>
/// The skirmish program started beside the tests, its output gathered; killed when disposed while
/// still running. Unless given one, it gets a data folder of its own (stored account, preferences),
/// removed afterwards, so a run never sees what an earlier run or the machine's user left there.
/// </summary>
internal sealed class SkirmishProcess : ChildProgram
{
    private readonly ScratchFolder? ownedDataFolder;

    private SkirmishProcess(ProcessStartInfo start, ScratchFolder? ownedDataFolder) : base(start, "the skirmish program")
    {
        this.ownedDataFolder = ownedDataFolder;
    }

    /// <summary>The key of the program's RPC link where its settings give none: a server double must use it too.</summary>
    public static byte[] RpcKey => System.Text.Encoding.ASCII.GetBytes(new RpcSettings().DefaultKey);

    /// <summary>
    /// Starts the program; with <paramref name="dataFolder"/> it uses that folder and leaves it in place, with
    /// <paramref name="programFolder"/> the program there (a <see cref="SkirmishProgramCopy"/>) instead of the one beside the tests;
    /// an <paramref name="environment"/> entry without a value takes the variable away; with
    /// <paramref name="asOtherUser"/> it runs as <see cref="OtherUser"/>, with <paramref name="asFirstProcess"/>
    /// as <see cref="FirstProcess"/>.
    /// </summary>
    public static SkirmishProcess Start(string args, string? dataFolder = null, string? programFolder = null,
        IEnumerable<(string Name, string? Value)>? environment = null, bool asOtherUser = false, bool asFirstProcess = false)
    {
        // The other user may not reach the tests' own folder: the program runs from a copy he can.
        if (asOtherUser && !OperatingSystem.IsWindows()) programFolder ??= ProgramForOtherUser.Folder;
        var info = Dotnet(Path.Combine(programFolder ?? AppContext.BaseDirectory, "Skirmish.dll"), args);
        if (asOtherUser && !OperatingSystem.IsWindows())
        {
            info = new ProcessStartInfo(OtherUser.TOOL, $"{OtherUser.Arguments} {info.FileName} {info.Arguments}") { WorkingDirectory = programFolder };
        }
        if (asFirstProcess && !OperatingSystem.IsWindows()) info = new ProcessStartInfo(FirstProcess.TOOL, $"{FirstProcess.ARGUMENTS} {info.FileName} {info.Arguments}");
        var owned = dataFolder == null ? new ScratchFolder("skirmish-run-") : null;
        string data = dataFolder ?? owned!.Path;
        Directory.CreateDirectory(data);
        info.Environment["XDG_DATA_HOME"] = data;
        info.Environment["LOCALAPPDATA"] = data;
        foreach (var (name, value) in environment ?? [])
        {
            if (value == null) info.Environment.Remove(name);
            else info.Environment[name] = value;
        }
        return new SkirmishProcess(info, owned);
    }

    public override void Dispose()
    {
        base.Dispose();
        ownedDataFolder?.Dispose();
    }
}
