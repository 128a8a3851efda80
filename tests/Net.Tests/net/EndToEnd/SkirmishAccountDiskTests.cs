using Peers.Rpc;
using Skirmish;
using Testing;

namespace Net.Tests.Net.EndToEnd;

/// <summary>
/// An online run's account on a disk with little or no room, on any machine: the disk is a double
/// under the account folder's trial and the stores' saves. The check before dialling takes what a
/// first run keeps, and a disk that fills before the login ends the run before it plays, saying
/// which store failed, why, and whether the account is safe.
/// </summary>
public sealed class SkirmishAccountDiskTests : IDisposable
{
    private readonly ScratchFolder scratch = new("skirmish-account-disk-");

    public SkirmishAccountDiskTests() => Directory.CreateDirectory(Folder);

    public void Dispose() => scratch.Dispose();

    private string Folder => Path.Combine(scratch.Path, "battle-skirmish");

    private string CredentialFile => Path.Combine(Folder, CredentialStore.FileName);

    /// <summary>The run in this process on the folder, its stores' files on <paramref name="disk"/>; its exit code and what it printed.</summary>
    private (int Code, string Output) Play(RpcServerDouble rpc, SmallDisk disk)
    {
        var output = new StringWriter();
        var settings = new SkirmishSettings { Rpc = new RpcEndpoint("127.0.0.1", rpc.Port), MaxSeconds = 30 };
        using var run = RpcSkirmish.Create(settings, output, Folder, storedFileStreams: disk.Open);
        int code = RpcSkirmish.Run(run, TextWriter.Null);
        return (code, output.ToString());
    }

    private static string Result(string output) =>
        output.Split('\n', StringSplitOptions.TrimEntries).Last(l => l.StartsWith("Result: ", StringComparison.Ordinal))["Result: ".Length..];

    /// <summary>
    /// A first run keeps both stores and, while it saves one, the copy beside it: a disk with less
    /// room than that ends the run at once, naming the folder and why, and leaves nothing; one with
    /// that room keeps the account the login gave.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheCheckBeforeDiallingTakesWhatAFirstRunKeeps(int freeBlocks)
    {
        var disk = SmallDisk.WithFree(Folder, freeBlocks);
        var error = new StringWriter();

        using var claim = AccountFolder.Claim(Folder, TextWriter.Null, error, disk.Open);

        if (freeBlocks < 3)
        {
            Assert.Null(claim);
            Assert.Equal($"skirmish: cannot write to {Folder} ({SmallDisk.SAID}, or set XDG_DATA_HOME to a folder on another disk, and run again); " +
                         "an online run keeps its stored account there and does not start without it.",
                error.ToString().Trim());
            Assert.Empty(Directory.GetFileSystemEntries(Folder));
            return;
        }
        Assert.NotNull(claim);
        using var rpc = new RpcServerDouble(SkirmishProcess.RpcKey) { EnqueueCode = "3" };
        var (_, output) = Play(rpc, disk);
        string uuid = Assert.Single(rpc.Accounts).Key;
        Assert.DoesNotContain("could not", output);
        Assert.Contains($"\"uuid131122\":\"{uuid}\"", File.ReadAllText(CredentialFile));
        Assert.Contains(uuid, File.ReadAllText(Path.Combine(Folder, "prefs.json")));
    }

    private const string STORED_UUID = "4242";

    /// <summary>
    /// The disk fills between the check and the login. On a first run the account cannot be kept;
    /// on a later one the login gives the stored account again, which both stores hold byte for
    /// byte: the run names the store that failed and why, says the account is safe, and ends there
    /// all the same, since the store's failure is an error, before it asks for a match.
    /// </summary>
    [Theory]
    [InlineData(false, "the account {uuid} the login gave cannot be kept: the credential store {folder}/credentials.json could not save it (the disk is full: free some space on it); " +
                       "nothing of it was stored, and both stores keep the account they held before; the run ends before it plays")]
    [InlineData(true, "the preferences {folder}/prefs.json could not be saved (the disk is full: free some space on it); the account {uuid} the login gave is safe: " +
                      "the credential store {folder}/credentials.json keeps it beside its password and the preferences hold its id as before; the run ends before it plays")]
    public void ADiskThatFillsBeforeTheLoginEndsTheRunBeforeItPlaysForTheReasonThatHolds(bool storedBefore, string result)
    {
        LogGuard.Expect("could not be saved to ");
        LogGuard.Expect("is left untouched");
        using var rpc = new RpcServerDouble(SkirmishProcess.RpcKey) { EnqueueCode = "3" };
        if (storedBefore)
        {
            rpc.AddAccount(STORED_UUID, "pw-4242");
            File.WriteAllText(CredentialFile, $"{{\"version\":1,\"entries\":{{\"password131122\":\"pw-4242\",\"uuid131122\":\"{STORED_UUID}\"}}}}");
            File.WriteAllText(Path.Combine(Folder, "prefs.json"), $"{{\"uuid131122\":{{\"type\":\"string\",\"value\":\"{STORED_UUID}\"}}}}");
        }
        var before = Directory.GetFiles(Folder).ToDictionary(f => f, File.ReadAllBytes);
        var disk = SmallDisk.WithFree(Folder, 100);
        using var claim = AccountFolder.Claim(Folder, TextWriter.Null, TextWriter.Null, disk.Open);
        Assert.NotNull(claim);
        disk.Fill();

        var (code, output) = Play(rpc, disk);

        Assert.Equal(Program.EXIT_FAILED, code);
        string uuid = storedBefore ? STORED_UUID : Assert.Single(rpc.Accounts).Key;
        Assert.Equal(result.Replace("{uuid}", uuid).Replace("{folder}", Folder), Result(output));
        Assert.DoesNotContain(rpc.Calls, c => c.Method == "parkour_enqueue");
        foreach (var (file, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(file));
        Assert.DoesNotContain(Directory.GetFiles(Folder), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }
}
