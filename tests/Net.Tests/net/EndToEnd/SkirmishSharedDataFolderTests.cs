using Peers.Rpc;
using Testing;

namespace Net.Tests.Net.EndToEnd;

/// <summary>The skirmish program's runs one after another in one data folder, as on one player's machine.</summary>
public sealed class SkirmishSharedDataFolderTests : IDisposable
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(150);

    private readonly ScratchFolder folder = new("skirmish-shared-");

    public void Dispose() => folder.Dispose();

    private string[] Run(string args, int exitCode)
    {
        using var run = SkirmishProcess.Start(args, folder.Path);
        Assert.True(run.WaitForExit(RunLimit), "the run did not end: " + run.Output);
        Assert.True(run.ExitCode == exitCode, $"exit code {run.ExitCode}:\n{run.Output}");
        return run.Output.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
    }

    private static string LoggedInAs(string[] lines) => Assert.Single(lines, l => l.StartsWith("rpc: logged in as ", StringComparison.Ordinal));

    /// <summary>
    /// A preferences file cut between two matchmaking runs: the second run says so, keeps the damaged
    /// file aside and logs in as the first rather than make a new account over the old password.
    /// </summary>
    [Fact]
    public void ADamagedPreferencesFileBetweenRunsKeepsTheStoredAccount()
    {
        using var rpc = new RpcServerDouble(SkirmishProcess.RpcKey) { EnqueueCode = "3" };
        string matchmaking = $"--rpc 127.0.0.1:{rpc.Port} --max-seconds 30";
        string first = LoggedInAs(Run(matchmaking, 1));
        string prefs = Path.Combine(folder.Path, "battle-skirmish", "prefs.json");
        File.WriteAllText(prefs, "{\"uuid131122\": {\"type\": \"str");

        var lines = Run(matchmaking, 1);

        Assert.Equal(first, LoggedInAs(lines));
        Assert.Single(rpc.Accounts);
        Assert.Contains(lines, l => l.StartsWith("skirmish: warning: Preferences: " + prefs + " could not be read", StringComparison.Ordinal));
        Assert.Equal("{\"uuid131122\": {\"type\": \"str", File.ReadAllText(prefs + ".corrupt"));
    }

    /// <summary>
    /// A profile an older build left (the password alone in the credential store) with its
    /// preferences damaged logs in without an id; a server that answers with a new account gets it
    /// stored, and the run says on its console where the replaced password is kept.
    /// </summary>
    [Fact]
    public void ALoginThatReplacesTheStoredPasswordKeepsTheOldOneAndSaysSo()
    {
        string data = Path.Combine(folder.Path, "battle-skirmish");
        Directory.CreateDirectory(data);
        string credentials = Path.Combine(data, "credentials.json");
        File.WriteAllText(credentials, "{\"version\":1,\"entries\":{\"password131122\":\"e2388aeb495e7c00\"}}");
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"uuid131122\": {\"type\": \"str");
        using var rpc = new RpcServerDouble(SkirmishProcess.RpcKey)
        {
            EnqueueCode = "3",
            LoginAnswer = new Peers.Rpc.Wire.PlayerBaseInfo { Ret = 0, Uuid = "200001", Password = "fresh" },
        };

        var lines = Run($"--rpc 127.0.0.1:{rpc.Port} --max-seconds 30", 1);

        Assert.Equal("rpc: logged in as 200001", LoggedInAs(lines));
        Assert.Contains("skirmish: warning: stored account: an account whose id could not be read was replaced by account 200001; the old password is kept " +
                        $"in the credential store {credentials} as password131122.replaced, and the damaged preferences that may hold its id as {data}/prefs.json.corrupt", lines);
        Assert.Contains("\"password131122.replaced\":\"e2388aeb495e7c00\"", File.ReadAllText(credentials));
    }

    /// <summary>
    /// Two matchmaking runs started at once on a fresh data folder: one claims the stored account,
    /// the other ends at once naming the folder, and dials nowhere. The one account made is the one
    /// both stores name, its password kept beside it; no temporary file is left. The same where the
    /// runtime's own file locking is switched off: the claim's lock is the program's own.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("1")]
    public void TwoOnlineRunsAtOnceShareNoStoredAccount(string? disableFileLocking)
    {
        using var rpc = new RpcServerDouble(SkirmishProcess.RpcKey) { EnqueueCode = "3" };
        string matchmaking = $"--rpc 127.0.0.1:{rpc.Port} --max-seconds 30";
        string data = Path.Combine(folder.Path, "battle-skirmish");
        (string, string?)[] environment = [("DOTNET_SYSTEM_IO_DISABLEFILELOCKING", disableFileLocking)];
        using var first = SkirmishProcess.Start(matchmaking, folder.Path, environment: environment);
        using var second = SkirmishProcess.Start(matchmaking, folder.Path, environment: environment);
        Assert.True(first.WaitForExit(RunLimit) && second.WaitForExit(RunLimit), "a run did not end:\n" + first.Output + "\n" + second.Output);

        string inUse = $"skirmish: the stored account in {data} is in use by another run; one run at a time may use it, so this one does not start: ";
        var refused = Assert.Single(new[] { first, second }, r => r.ErrorLines.Any(l => l.StartsWith(inUse, StringComparison.Ordinal)));
        var played = refused == first ? second : first;
        Assert.True(refused.ExitCode == 1 && refused.OutputLines.Length == 0, refused.Output);
        Assert.Contains(refused.ErrorLines, l => l.EndsWith("wait for that run to end, or give this one a data folder of its own with XDG_DATA_HOME.", StringComparison.Ordinal));
        string uuid = LoggedInAs(played.OutputLines)["rpc: logged in as ".Length..];
        var account = Assert.Single(rpc.Accounts);
        Assert.Equal(uuid, account.Key);
        Assert.Contains($"\"uuid131122\":\"{uuid}\"", File.ReadAllText(Path.Combine(data, "credentials.json")));
        Assert.Contains($"\"password131122\":\"{account.Value}\"", File.ReadAllText(Path.Combine(data, "credentials.json")));
        Assert.Contains($"\"value\": \"{uuid}\"", File.ReadAllText(Path.Combine(data, "prefs.json")));
        Assert.DoesNotContain(Directory.GetFiles(data), f => f.EndsWith(".tmp", StringComparison.Ordinal));

        // The lock goes with its run: the next one uses the account.
        Assert.Equal("rpc: logged in as " + uuid, LoggedInAs(Run(matchmaking, 1)));
    }

    /// <summary>
    /// A run killed while it holds the stored account, waiting in the queue, leaves no claim behind:
    /// the next run logs in with the account it kept. A plain match, which shares only the level
    /// cache, runs beside the holder.
    /// </summary>
    [Fact]
    public void ARunKilledWhileItHoldsTheStoredAccountLeavesItFree()
    {
        KeyValuePair<string, string> account;
        using (var queue = new RpcServerDouble(SkirmishProcess.RpcKey))
        {
            using var killed = SkirmishProcess.Start($"--rpc 127.0.0.1:{queue.Port} --max-seconds 120", folder.Path);
            Assert.True(queue.WaitFor(s => s.Calls.Any(c => c.Method == "parkour_enqueue"), TimeSpan.FromSeconds(60)), "the run never asked for a match: " + killed.Output);
            Run("--bots 4 --max-seconds 5 --quiet", 0);
            Assert.False(killed.WaitForExit(TimeSpan.Zero), "the run ended before it was killed: " + killed.Output);
            account = Assert.Single(queue.Accounts);
        }

        using var rpc = new RpcServerDouble(SkirmishProcess.RpcKey) { EnqueueCode = "3" };
        rpc.AddAccount(account.Key, account.Value);
        var lines = Run($"--rpc 127.0.0.1:{rpc.Port} --max-seconds 30", 1);
        Assert.Equal("rpc: logged in as " + account.Key, LoggedInAs(lines));
        Assert.Single(rpc.Accounts);
    }

    /// <summary>
    /// Two menu runs and a plain match between two matchmaking runs leave the stored account alone; one red-heavy menu
    /// run on a small map gets the player killed, and the run says so and deploys him again.
    /// </summary>
    [Fact]
    public void MenuRunsKeepTheStoredAccountAndAKilledPlayerDeploysAgain()
    {
        // A closed queue ends each matchmaking run right after the login.
        using var rpc = new RpcServerDouble(SkirmishProcess.RpcKey) { EnqueueCode = "3" };
        string matchmaking = $"--rpc 127.0.0.1:{rpc.Port} --max-seconds 30";
        string first = LoggedInAs(Run(matchmaking, 1));

        // A lone blue player against twenty: the seeded match kills him about 90 s in and ends about
        // 40 s later, room for the redeploy. A change to the battle can shift the seeded match so the
        // match ends before he dies: then pick another seed that kills him well before its end.
        var lines = Run("--menus --map TrenchMaze --bots 20 --balance 1 --seed 3 --max-seconds 240", 0);
        Run("--menus --max-seconds 10", 0);
        Run("--bots 4 --max-seconds 10", 0);

        string second = LoggedInAs(Run(matchmaking, 1));
        Assert.Equal(first, second);
        Assert.Single(rpc.Accounts);

        Assert.Contains("map: TrenchMaze", lines);
        Assert.Contains(lines, l => l.StartsWith("match: 1 blue and 20 red bots", StringComparison.Ordinal));
        int killed = Array.FindIndex(lines, l => l.StartsWith("player: killed at ", StringComparison.Ordinal));
        Assert.True(killed > 0, "the player was never killed:\n" + string.Join("\n", lines));
        string[] after = lines[(killed + 1)..];
        int deployed = Array.IndexOf(after, "player: deployed again");
        Assert.True(deployed > 0 && after[..deployed].Contains("tap Deploy Button"), string.Join("\n", lines));
        Assert.Contains(after[deployed..], l => l.StartsWith("player: back in the battle at ", StringComparison.Ordinal));
    }
}
