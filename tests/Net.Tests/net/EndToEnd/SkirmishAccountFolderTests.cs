using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Peers.Rpc;
using Testing;

namespace Net.Tests.Net.EndToEnd;

/// <summary>
/// The folder an online run keeps its account in, as a player's machine has it: a fresh home, a
/// claim another run holds, a lock file that is no file of the run's, one a run as root left, the
/// unfinished save of a run that was killed, a full disk. A run that cannot keep what it needs says
/// so at once, names the file, keeps every byte it found and ends with exit 1.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class SkirmishAccountFolderTests : IDisposable
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(150);

    private const string LOGGED_IN = "rpc: logged in as ";

    private readonly ScratchFolder home = new("skirmish-account-");

    public SkirmishAccountFolderTests() => Directory.CreateDirectory(home.Path);

    public void Dispose() => home.Dispose();

    private string Data => Path.Combine(home.Path, "battle-skirmish");

    private string CredentialFile => Path.Combine(Data, "credentials.json");

    private static string Matchmaking(RpcServerDouble rpc) => $"--rpc 127.0.0.1:{rpc.Port} --max-seconds 30";

    private static SkirmishProcess Ended(SkirmishProcess run)
    {
        Assert.True(run.WaitForExit(RunLimit), "the run did not end: " + run.Output);
        return run;
    }

    private static string LoggedInAs(SkirmishProcess run) =>
        Assert.Single(run.OutputLines, l => l.StartsWith(LOGGED_IN, StringComparison.Ordinal))[LOGGED_IN.Length..];

    /// <summary>
    /// A home without its local data folder (a fresh user, a container), or a data home named but
    /// not made yet: the run makes the folders, new ones its user's only, and keeps its account
    /// there; the next run logs in with it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnOnlineRunInAFreshHomeMakesItsDataFolderAndKeepsTheAccountThere(bool namedDataHome)
    {
        string local = namedDataHome ? Path.Combine(home.Path, "not", "made") : Path.Combine(home.Path, ".local", "share");
        (string, string?)[] environment = [("HOME", home.Path), ("XDG_DATA_HOME", namedDataHome ? local : null), ("LOCALAPPDATA", null)];
        using var rpc = new RpcServerDouble(SkirmishProcess.RpcKey) { EnqueueCode = "3" };

        using var first = Ended(SkirmishProcess.Start(Matchmaking(rpc), home.Path, environment: environment));
        string uuid = LoggedInAs(first);
        using var second = Ended(SkirmishProcess.Start(Matchmaking(rpc), home.Path, environment: environment));

        Assert.Equal(uuid, LoggedInAs(second));
        Assert.Single(rpc.Accounts);
        string folder = Path.Combine(local, "battle-skirmish");
        Assert.Contains($"\"uuid131122\":\"{uuid}\"", File.ReadAllText(Path.Combine(folder, "credentials.json")));
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        for (string made = folder; made != home.Path; made = Path.GetDirectoryName(made)!) Assert.Equal(ownerOnly, File.GetUnixFileMode(made));
        Assert.DoesNotContain(first.ErrorLines, l => l.Contains("data folder", StringComparison.Ordinal));
    }

    /// <summary>
    /// A file where the data home must be, or the home's data folder a link to a disk that is not
    /// mounted: the run ends at once, naming what stands there for what it is and what to do, and
    /// makes nothing.
    /// </summary>
    [Theory]
    [InlineData("data home a file", "{data} is a file, not a folder; move it away, or set XDG_DATA_HOME to another folder")]
    [InlineData("home's data folder a link to nothing", "{home}/.local/share is a link to {home}/disk/share, which does not exist; make that folder (or mount the disk it is on), or remove the link, or set XDG_DATA_HOME to an absolute folder")]
    public void AFileOrADeadLinkWhereTheDataFolderMustBeEndsTheRunNamingIt(string kind, string why)
    {
        string data = Path.Combine(home.Path, "data");
        string? dataHome = data;
        if (kind == "data home a file")
        {
            File.WriteAllText(data, "kept");
        }
        else
        {
            dataHome = null;
            Directory.CreateDirectory(Path.Combine(home.Path, ".local"));
            File.CreateSymbolicLink(Path.Combine(home.Path, ".local", "share"), Path.Combine(home.Path, "disk", "share"));
        }
        var before = Directory.GetFileSystemEntries(home.Path, "*", SearchOption.AllDirectories).Order().ToList();
        using var rpc = new RpcServerDouble(SkirmishProcess.RpcKey) { EnqueueCode = "3" };

        using var run = Ended(SkirmishProcess.Start(Matchmaking(rpc), home.Path,
            environment: [("HOME", home.Path), ("XDG_DATA_HOME", dataHome), ("LOCALAPPDATA", null)]));

        Assert.True(run.ExitCode == 1, run.Output);
        string local = dataHome ?? Path.Combine(home.Path, ".local", "share");
        string reason = why.Replace("{data}", data).Replace("{home}", home.Path);
        Assert.Equal([$"skirmish: cannot use {Path.Combine(local, "battle-skirmish")} ({reason}); an online run keeps its stored account there and does not start without it."],
            run.ErrorLines.Where(l => l.Length > 0));
        Assert.Empty(rpc.Calls);
        Assert.Equal(before, Directory.GetFileSystemEntries(home.Path, "*", SearchOption.AllDirectories).Order());
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);

    /// <summary>
    /// Another program holds the system's lock on the account's lock file: the run ends at once,
    /// naming the folder, and dials nowhere, also where the runtime's own file locking is off.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("1")]
    public void ARunThatFindsTheAccountLockedEndsAtOnceWhateverTheRuntimesFileLocking(string? disableFileLocking)
    {
        Directory.CreateDirectory(Data);
        using var held = new FileStream(Path.Combine(Data, "account.lock"), FileMode.OpenOrCreate, FileAccess.Read, FileShare.ReadWrite);
        const int exclusive = 2, noWait = 4;
        Assert.Equal(0, flock((int)held.SafeFileHandle.DangerousGetHandle(), exclusive | noWait));
        using var rpc = new RpcServerDouble(SkirmishProcess.RpcKey) { EnqueueCode = "3" };

        using var run = Ended(SkirmishProcess.Start(Matchmaking(rpc), home.Path,
            environment: [("DOTNET_SYSTEM_IO_DISABLEFILELOCKING", disableFileLocking)]));

        Assert.True(run.ExitCode == 1, run.Output);
        string refusal = Assert.Single(run.ErrorLines, l => l.Length > 0);
        Assert.Equal($"skirmish: the stored account in {Data} is in use by another run; one run at a time may use it, so this one does not start: " +
                     "wait for that run to end, or give this one a data folder of its own with XDG_DATA_HOME.", refusal);
        Assert.Empty(rpc.Calls);
        Assert.Equal([Path.Combine(Data, "account.lock")], Directory.GetFileSystemEntries(Data));
    }

    /// <summary>
    /// A lock file that is a link to nothing, or a folder: the run refuses it by name and reason,
    /// and nothing is made where the link points.
    /// </summary>
    [Theory]
    [InlineData(OddFiles.DANGLING_LINK, "it is a link to {data}/nowhere/target, and the lock is a file of its own: remove the link")]
    [InlineData(OddFiles.FOLDER, "it is a folder, and the lock is a file of its own: move it away")]
    public void ALockFileThatIsNoFileOfItsOwnIsRefusedAndLeftAsItIs(string kind, string why)
    {
        Directory.CreateDirectory(Data);
        string lockFile = Path.Combine(Data, "account.lock");
        OddFiles.Make(kind, lockFile);
        using var rpc = new RpcServerDouble(SkirmishProcess.RpcKey) { EnqueueCode = "3" };

        using var run = Ended(SkirmishProcess.Start(Matchmaking(rpc), home.Path));

        Assert.True(run.ExitCode == 1, run.Output);
        Assert.Equal([$"skirmish: cannot use {lockFile} ({why.Replace("{data}", Data)}); an online run keeps its stored account beside it and does not start without it."],
            run.ErrorLines.Where(l => l.Length > 0));
        Assert.Empty(rpc.Calls);
        Assert.False(Directory.Exists(Path.Combine(Data, "nowhere")));
        Assert.Equal([lockFile], Directory.GetFileSystemEntries(Data));
    }

    /// <summary>
    /// A run as root left its lock file behind, root's, in a user's own data folder: the user's run
    /// says whose the file is and the one thing that works, rather than only that access was denied.
    /// </summary>
    [OtherUserFact]
    public void ALockFileAnotherUserOwnsIsRefusedNamingItsOwnerAndWhatToDo()
    {
        OthersData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        string lockFile = Path.Combine(Data, "account.lock");
        File.WriteAllText(lockFile, "");
        File.SetUnixFileMode(lockFile, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        using var rpc = new RpcServerDouble(SkirmishProcess.RpcKey) { EnqueueCode = "3" };

        string refusal = RefusalOfARunAsTheOtherUser(rpc);

        Assert.Equal($"skirmish: cannot use {lockFile} (permission denied: it belongs to root (uid 0), not to {OtherName} (uid {OtherUser.ID}), as a run by root leaves it; " +
                     $"give it to {OtherName} with 'sudo chown {OtherName} {lockFile}', and run again); an online run keeps its stored account beside it and does not start without it.", refusal);
        Assert.Empty(rpc.Calls);
    }

    /// <summary>
    /// A data folder a run as root made, or one another user owns: a user's run is refused before
    /// it makes anything there (the write trial's file included), naming whose it is and what
    /// works: the folder given to the user, or a folder of his own.
    /// </summary>
    [OtherUserFact]
    public void ADataFolderAnotherUserOwnsIsRefusedNamingItsOwnerAndWhatToDo()
    {
        Directory.CreateDirectory(Data);
        File.SetUnixFileMode(home.Path, (UnixFileMode)0x1FF);
        File.SetUnixFileMode(Data, (UnixFileMode)Convert.ToInt32("777", 8));
        using var rpc = new RpcServerDouble(SkirmishProcess.RpcKey) { EnqueueCode = "3" };

        string refusal = RefusalOfARunAsTheOtherUser(rpc);

        Assert.Equal($"skirmish: cannot use {Data} (it belongs to root (uid 0), not to {OtherName} (uid {OtherUser.ID}), as a run by root leaves it; give it to " +
                     $"{OtherName} with 'sudo chown -R {OtherName} {Data}', or set XDG_DATA_HOME to a folder of {OtherName}'s, and run again); an online run keeps " +
                     "its stored account there and does not start without it.", refusal);
        Assert.Empty(Directory.GetFileSystemEntries(Data));
        Assert.Empty(rpc.Calls);
    }

    /// <summary>
    /// The data home named by XDG_DATA_HOME is another user's, and holds no data folder yet: the
    /// run makes nothing in it, and says whose it is and the one thing that works.
    /// </summary>
    [OtherUserFact]
    public void ADataHomeAnotherUserOwnsIsRefusedNamingItsOwnerAndWhatToDo()
    {
        string dataHome = Path.Combine(home.Path, "data");
        Directory.CreateDirectory(dataHome);
        File.SetUnixFileMode(home.Path, (UnixFileMode)0x1FF);
        File.SetUnixFileMode(dataHome, (UnixFileMode)Convert.ToInt32("777", 8));
        using var rpc = new RpcServerDouble(SkirmishProcess.RpcKey) { EnqueueCode = "3" };

        using var run = Ended(SkirmishProcess.Start(Matchmaking(rpc), home.Path, asOtherUser: true,
            environment: [("HOME", home.Path), ("DOTNET_CLI_HOME", home.Path), ("XDG_DATA_HOME", dataHome)]));

        Assert.True(run.ExitCode == 1, run.Output);
        string refusal = Assert.Single(run.ErrorLines, l => l.Length > 0);
        Assert.Equal($"skirmish: cannot use {dataHome}/battle-skirmish ({dataHome}, where {dataHome}/battle-skirmish would be made, belongs to root (uid 0), not to " +
                     $"{OtherName} (uid {OtherUser.ID}); nothing was made: set XDG_DATA_HOME to a folder of {OtherName}'s); an online run keeps its stored account " +
                     "there and does not start without it.", refusal);
        Assert.Empty(Directory.GetFileSystemEntries(dataHome));
        Assert.Empty(rpc.Calls);
    }

    /// <summary>
    /// A run as root with a user's data home (his XDG_DATA_HOME, or his HOME, kept by sudo) that
    /// holds no data folder yet: whatever it made there would be root's, and the user's runs would
    /// be refused it. It makes nothing, online or offline: an online run is refused, naming the
    /// folder, its owner and what works; a match bakes its level afresh and keeps nothing.
    /// </summary>
    [RootTheory]
    [InlineData("--rpc", "XDG_DATA_HOME")]
    [InlineData("--rpc", "HOME")]
    [InlineData("a match", "XDG_DATA_HOME")]
    public void ARunAsRootOnAUsersHomeWithoutTheDataFolderMakesNothingThere(string mode, string named)
    {
        string usersHome = Path.Combine(home.Path, "user");
        Directory.CreateDirectory(usersHome);
        Assert.Equal(0, chown(usersHome, UNUSED_UID, UNUSED_UID));
        string local = named == "HOME" ? usersHome : Path.Combine(usersHome, "data");
        if (named != "HOME")
        {
            Directory.CreateDirectory(local);
            Assert.Equal(0, chown(local, UNUSED_UID, UNUSED_UID));
        }
        using var rpc = new RpcServerDouble(SkirmishProcess.RpcKey) { EnqueueCode = "3" };

        using var run = Ended(SkirmishProcess.Start(mode == "--rpc" ? Matchmaking(rpc) : "--map adrift --bots 2 --max-seconds 1 --quiet", home.Path,
            environment: named == "HOME" ? [("HOME", usersHome), ("XDG_DATA_HOME", null)] : [("XDG_DATA_HOME", local)]));

        string folder = named == "HOME" ? Path.Combine(usersHome, ".local", "share", "battle-skirmish") : Path.Combine(local, "battle-skirmish");
        string made = named == "HOME" ? Path.Combine(usersHome, ".local") : folder;
        string why = $"cannot use {folder} ({(named == "HOME" ? usersHome : local)}, where {made} would be made, belongs to {UNUSED_UID} (uid {UNUSED_UID}), not to root (uid 0), " +
                     $"and what a run as root made there would be root's, which the runs of {UNUSED_UID} could not use; nothing was made: run as {UNUSED_UID}, or set XDG_DATA_HOME to a folder of root's)";
        Assert.Contains(mode == "--rpc" ? $"skirmish: {why}; an online run keeps its stored account there and does not start without it."
            : $"skirmish: {why}; the level's navigation is baked afresh.", run.ErrorLines);
        if (mode == "--rpc") Assert.True(run.ExitCode == 1, run.Output);
        Assert.Empty(rpc.Calls);
        Assert.Equal(named == "HOME" ? [] : [local], Directory.GetFileSystemEntries(usersHome));
        if (named != "HOME") Assert.Empty(Directory.GetFileSystemEntries(local));
    }

    /// <summary>Runs as the other user in the test's home, which must end at once with exit 1: its one line on the standard error.</summary>
    private string RefusalOfARunAsTheOtherUser(RpcServerDouble rpc)
    {
        using var run = Ended(SkirmishProcess.Start(Matchmaking(rpc), home.Path, asOtherUser: true,
            environment: [("HOME", home.Path), ("DOTNET_CLI_HOME", home.Path)]));
        Assert.True(run.ExitCode == 1, run.Output);
        return Assert.Single(run.ErrorLines, l => l.Length > 0);
    }

    /// <summary>The other user's name on this system, as the program names him.</summary>
    private static string OtherName => FileOwners.Names(OtherUser.ID).Owner;

    /// <summary>The data folder made anew as the other user's own, of that mode, in a home he may enter.</summary>
    private void OthersData(UnixFileMode mode)
    {
        if (Directory.Exists(Data)) Directory.Delete(Data, recursive: true);
        Directory.CreateDirectory(Data);
        File.SetUnixFileMode(home.Path, (UnixFileMode)Convert.ToInt32("755", 8));
        Assert.Equal(0, chown(Data, OtherUser.ID, OtherUser.ID));
        File.SetUnixFileMode(Data, mode);
    }

    /// <summary>A user id no one has, for files a user other than the tests' own owns.</summary>
    private const int UNUSED_UID = 47_113;

    private static readonly (string Name, string Content)[] Stores =
    [
        ("prefs.json", "{\"uuid131122\": {\"type\": \"string\", \"value\": \"4242\"}}"),
        ("credentials.json", "{\"version\":1,\"entries\":{\"password131122\":\"pw-4242\",\"uuid131122\":\"4242\"}}"),
    ];

    /// <summary>Folders only their owner may write in, as a run makes them or a user keeps them.</summary>
    private static readonly UnixFileMode[] OwnersFolderModes = [UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, (UnixFileMode)Convert.ToInt32("755", 8)];

    /// <summary>
    /// A store in the user's own data folder that another user owns, readable (a run under sudo
    /// left it, or a user's file a run as root finds in root's folder): a save would take its place
    /// with a file of this run's user, or be refused after the login. The run ends before it dials,
    /// naming the file, its owner and the one thing that works, and changes nothing.
    /// </summary>
    [OtherUserFact]
    public void AStoreRootOwnsIsRefusedBeforeAUsersRunDialsNamingItsOwnerAndWhatToDo() => AStoreOfAnotherUserIsRefused(asOtherUser: true, owner: 0);

    /// <inheritdoc cref="AStoreRootOwnsIsRefusedBeforeAUsersRunDialsNamingItsOwnerAndWhatToDo"/>
    [RootFact]
    public void AUsersStoreIsRefusedBeforeARunAsRootDialsNamingItsOwnerAndWhatToDo() => AStoreOfAnotherUserIsRefused(asOtherUser: false, owner: UNUSED_UID);

    private void AStoreOfAnotherUserIsRefused(bool asOtherUser, int owner)
    {
        const UnixFileMode readable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        using var rpc = new RpcServerDouble(SkirmishProcess.RpcKey) { EnqueueCode = "3" };
        foreach (var (folderMode, name, content) in OwnersFolderModes.SelectMany(mode => Stores.Select(store => (mode, store.Name, store.Content))))
        {
            RunnersData(asOtherUser, folderMode);
            string store = Path.Combine(Data, name);
            File.WriteAllText(store, content);
            File.SetUnixFileMode(store, readable);
            if (owner != 0) Assert.Equal(0, chown(store, owner, owner));

            using var run = Ended(SkirmishProcess.Start(Matchmaking(rpc), home.Path, asOtherUser: asOtherUser,
                environment: asOtherUser ? [("HOME", home.Path), ("DOTNET_CLI_HOME", home.Path)] : null));

            Assert.True(run.ExitCode == 1, run.Output);
            string refusal = Assert.Single(run.ErrorLines, l => l.Length > 0);
            Assert.Equal($"skirmish: cannot use {store} ({Belongs(owner, asOtherUser)}; {GiveBack(asOtherUser, store)}, and run again); an online run keeps its stored account " +
                         "in it and does not start without it.", refusal);
            Assert.Empty(rpc.Calls);
            Assert.Equal(content, File.ReadAllText(store));
            Assert.Equal(((uint)owner, readable), (FileKinds.OwnerOf(store), File.GetUnixFileMode(store)));
        }
    }

    /// <summary>"it belongs to OWNER (uid N), not to RUNNER (uid M), as a run by OWNER leaves it".</summary>
    private static string Belongs(int owner, bool asOtherUser)
    {
        string ownerName = owner == 0 ? "root" : owner.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string me = asOtherUser ? $"{OtherName} (uid {OtherUser.ID})" : "root (uid 0)";
        return $"it belongs to {ownerName} (uid {owner}), not to {me}, as a run by {ownerName} leaves it";
    }

    private static string GiveBack(bool asOtherUser, string path) =>
        asOtherUser ? $"give it to {OtherName} with 'sudo chown {OtherName} {path}'" : $"give it to root with 'chown root {path}'";

    /// <summary>The data folder made anew as the running user's own (the other user's, or root's), of that mode.</summary>
    private void RunnersData(bool asOtherUser, UnixFileMode mode)
    {
        if (asOtherUser)
        {
            OthersData(mode);
            return;
        }
        if (Directory.Exists(Data)) Directory.Delete(Data, recursive: true);
        Directory.CreateDirectory(Data);
        File.SetUnixFileMode(Data, mode);
    }

    /// <summary>
    /// A data folder other users may write in (every user, or the owner's group; with or without the
    /// sticky bit): one of them could put a copy there, or take a store away, and so change what
    /// the next login sends, which no check of the files can stop. A run, as root or as a user, is
    /// refused before it makes anything there, saying how to make the folder its user's alone.
    /// </summary>
    [OtherUserFact]
    public void ADataFolderOtherUsersMayWriteIsRefusedBeforeAnythingIsMade()
    {
        using var rpc = new RpcServerDouble(SkirmishProcess.RpcKey) { EnqueueCode = "3" };
        foreach (bool asOtherUser in new[] { false, true })
        {
            foreach (string mode in new[] { "777", "1777", "770" })
            {
                RunnersData(asOtherUser, (UnixFileMode)Convert.ToInt32(mode, 8));
                File.WriteAllText(CredentialFile, LEFT_ACCOUNT);

                using var run = Ended(SkirmishProcess.Start(Matchmaking(rpc), home.Path, asOtherUser: asOtherUser,
                    environment: asOtherUser ? [("HOME", home.Path), ("DOTNET_CLI_HOME", home.Path)] : null));

                Assert.True(run.ExitCode == 1, run.Output);
                Assert.Equal([$"skirmish: cannot use {Data} (other users may write in it (its mode is {mode}), so a file one of them put there, or took away, could " +
                              $"change the account the next login sends; make it yours alone with 'chmod 700 {Data}', and run again); an online run keeps its stored " +
                              "account there and does not start without it."], run.ErrorLines.Where(l => l.Length > 0));
                Assert.Equal([CredentialFile], Directory.GetFileSystemEntries(Data));
                Assert.Empty(rpc.Calls);
            }
        }
    }

    /// <summary>
    /// A copy or a file kept aside beside a store that another user owns (root's, left by a run
    /// under sudo in the user's own folder; a user's, found by a run as root in root's): taken in,
    /// it would make another user's account this run's store. The run ends before anything is
    /// moved or dialled, naming the file, its owner and the one thing that works.
    /// </summary>
    [OtherUserFact]
    public void ACopyRootOwnsIsRefusedBeforeAUsersRunMovesAnything() => AFileBesideTheStoreOfAnotherUserIsRefused(asOtherUser: true, owner: 0);

    /// <inheritdoc cref="ACopyRootOwnsIsRefusedBeforeAUsersRunMovesAnything"/>
    [RootFact]
    public void AUsersCopyIsRefusedBeforeARunAsRootMovesAnything() => AFileBesideTheStoreOfAnotherUserIsRefused(asOtherUser: false, owner: UNUSED_UID);

    private void AFileBesideTheStoreOfAnotherUserIsRefused(bool asOtherUser, int owner)
    {
        const UnixFileMode readable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        using var rpc = new RpcServerDouble(SkirmishProcess.RpcKey) { EnqueueCode = "3" };
        (string Name, string What)[] files =
        [
            ("credentials.json.1-0123456789ab.tmp", "an unfinished save of a run"),
            ("credentials.json.leftover", "a file kept aside of credentials.json"),
            ("prefs.json.tmp", "an unfinished save of a run"),
        ];
        foreach (var (folderMode, (name, what)) in OwnersFolderModes.SelectMany(mode => files.Select(file => (mode, file))))
        {
            RunnersData(asOtherUser, folderMode);
            string file = Path.Combine(Data, name);
            File.WriteAllText(file, name.StartsWith("prefs", StringComparison.Ordinal) ? Stores[0].Content : LEFT_ACCOUNT);
            File.SetUnixFileMode(file, readable);
            if (owner != 0) Assert.Equal(0, chown(file, owner, owner));

            using var run = Ended(SkirmishProcess.Start(Matchmaking(rpc), home.Path, asOtherUser: asOtherUser,
                environment: asOtherUser ? [("HOME", home.Path), ("DOTNET_CLI_HOME", home.Path)] : null));

            Assert.True(run.ExitCode == 1, run.Output);
            string refusal = Assert.Single(run.ErrorLines, l => l.Length > 0);
            Assert.Equal($"skirmish: cannot use {file} ({what}, {Belongs(owner, asOtherUser)}; {GiveBack(asOtherUser, file)}, and run again); an online run keeps " +
                         "its stored account beside it and does not start without it.", refusal);
            Assert.Empty(rpc.Calls);
            Assert.Equal([Path.Combine(Data, "account.lock"), file], Directory.GetFileSystemEntries(Data).Order(StringComparer.Ordinal));
            Assert.Equal((uint)owner, FileKinds.OwnerOf(file));
        }
    }

    /// <summary>
    /// A run as root on a user's data folder (his own, 700, with a copy of his in it): every file it
    /// made there would be root's, and the user's next run would be refused them. It ends before it
    /// makes or moves anything, the write trial's file included, naming the folder, its owner and
    /// what works (only a run as the user, or a folder of root's: giving the user's folder to root
    /// would only refuse the user's runs next).
    /// </summary>
    [RootFact]
    public void ARunAsRootOnAUsersFolderIsRefusedAndMakesNothing()
    {
        Directory.CreateDirectory(Data);
        string copy = CredentialFile + ".1-0123456789ab.tmp";
        File.WriteAllText(copy, LEFT_ACCOUNT);
        Assert.Equal(0, chown(copy, UNUSED_UID, UNUSED_UID));
        Assert.Equal(0, chown(Data, UNUSED_UID, UNUSED_UID));
        File.SetUnixFileMode(Data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        using var rpc = new RpcServerDouble(SkirmishProcess.RpcKey) { EnqueueCode = "3" };

        using var run = Ended(SkirmishProcess.Start(Matchmaking(rpc), home.Path));

        Assert.True(run.ExitCode == 1, run.Output);
        Assert.Equal([$"skirmish: cannot use {Data} (it belongs to {UNUSED_UID} (uid {UNUSED_UID}), not to root (uid 0), as a run by {UNUSED_UID} leaves it, and what a run as " +
                      $"root keeps in it would be root's, which the runs of {UNUSED_UID} could not use; run as {UNUSED_UID}, or set XDG_DATA_HOME to a folder of root's, " +
                      "and run again); an online run keeps its stored account there and does not start without it."], run.ErrorLines.Where(l => l.Length > 0));
        Assert.Empty(rpc.Calls);
        Assert.Equal([copy], Directory.GetFileSystemEntries(Data));
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int chown(string path, int owner, int group);

    /// <summary>The number of a process that has ended.</summary>
    private static int EndedProcessId()
    {
        using var ended = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        Assert.True(ended.WaitForExit(10_000));
        return ended.Id;
    }

    private const string LEFT_ENTRIES = "\"password131122\":\"pw-left\",\"uuid131122\":\"4242\"";

    private const string LEFT_ACCOUNT = "{\"version\":1,\"entries\":{" + LEFT_ENTRIES + "}}";

    /// <summary>A credential file as a save of this build writes it, with its mark.</summary>
    private static string Credentials(string entries, SaveMark mark) => $"{{\"version\":1,\"save\":\"{mark.Text}\",\"entries\":{{{entries}}}}}";

    /// <summary>
    /// A run killed between a save's write and its move leaves its save under a temporary name.
    /// The next run deals with it while it holds the account, and says so, whatever process now
    /// has the number the name gives (one that ended, one that runs, the first process): put in
    /// place of a missing store (the account it made logs in again, with its password), or of the
    /// store it was saved over (a second run killed in its save of the account the login gave: no
    /// new account is made, and the store it replaces is kept aside), whatever the files' times (the
    /// store's a day ahead of the clock, as a clock that ran ahead at the last save leaves it); and
    /// kept aside where it is an earlier save than the store's, however new its time. The
    /// preferences may name the account too.
    /// </summary>
    [Theory]
    [InlineData("the store is missing", "ended", null, false)]
    [InlineData("the store holds another account, the copy was saved over it, the store's time a day ahead", "ended", "saved over", false)]
    [InlineData("the store holds no account, the copy was saved over it", "ended", "saved over, no account", false)]
    [InlineData("the store holds another account, a later save than the copy's, its time a day behind", "ended", "later", false)]
    [InlineData("the saving process's number is a running process's", "running", null, false)]
    [InlineData("the preferences name the account and its number is a running process's", "running", null, true)]
    [InlineData("the saving process's number is the first process's", "first", null, false)]
    public void AnUnfinishedSaveOfARunThatEndedIsRecoveredOrKeptAsideAndSaid(string what, string process, string? store, bool preferencesNameIt)
    {
        Directory.CreateDirectory(Data);
        if (preferencesNameIt) File.WriteAllText(Path.Combine(Data, "prefs.json"), "{\"uuid131122\": {\"type\": \"string\", \"value\": \"4242\"}}");
        int pid = process switch { "ended" => EndedProcessId(), "running" => Environment.ProcessId, _ => 1 };
        string leftover = $"{CredentialFile}.{pid}-0123456789ab.tmp";
        string stored = store == "saved over, no account" ? "{\"version\":1,\"entries\":{}}" : "{\"version\":1,\"save\":\"2 " + new string('a', 32) + "\",\"entries\":{\"password131122\":\"pw-1\",\"uuid131122\":\"1111\"}}";
        if (store != null) File.WriteAllText(CredentialFile, stored);
        string left = store is "saved over" or "saved over, no account" ? Credentials(LEFT_ENTRIES, SaveMark.Over(File.ReadAllBytes(CredentialFile), CredentialStore.ReadSave(File.ReadAllBytes(CredentialFile))!.Mark))
            : Credentials(LEFT_ENTRIES, new SaveMark(1, SaveMark.NONE));
        File.WriteAllText(leftover, left);
        if (store != null) File.SetLastWriteTimeUtc(CredentialFile, DateTime.UtcNow.AddDays(store == "later" ? -1 : 1));
        using var rpc = new RpcServerDouble(SkirmishProcess.RpcKey) { EnqueueCode = "3" };
        rpc.AddAccount("4242", "pw-left");
        rpc.AddAccount("1111", "pw-1");

        using var run = Ended(SkirmishProcess.Start(Matchmaking(rpc), home.Path));

        string said = $"{leftover}, the unfinished save of a run that ended,";
        Assert.False(File.Exists(leftover), what);
        if (store == "later")
        {
            Assert.Equal("1111", LoggedInAs(run));
            Assert.Contains($"skirmish: warning: {said} is not the last save (it was not saved over what {CredentialFile} holds (save 1, made over no file; " +
                            $"{CredentialFile} holds save 2)); it was kept as {CredentialFile}.leftover.", run.OutputLines);
            Assert.Equal(left, File.ReadAllText(CredentialFile + ".leftover"));
        }
        else
        {
            Assert.Equal("4242", LoggedInAs(run));
            string replaced = store == "saved over" ? $"was kept as {CredentialFile}.leftover" : "held nothing that the last save does not hold, so it was not kept";
            Assert.Contains(store == null ? $"skirmish: warning: {said} was put in place of the missing {CredentialFile}."
                : $"skirmish: warning: {said} is whole and was saved over what {CredentialFile} holds (save {(store == "saved over" ? 3 : 1)}), so it is the last save: " +
                  $"it took the file's place, and the file it replaced {replaced}.", run.OutputLines);
            Assert.Contains("\"password131122\":\"pw-left\"", File.ReadAllText(CredentialFile));
            Assert.Equal(store == "saved over" ? stored : null, File.Exists(CredentialFile + ".leftover") ? File.ReadAllText(CredentialFile + ".leftover") : null);
        }
        Assert.Equal(2, rpc.Accounts.Count);
        Assert.DoesNotContain(Directory.GetFiles(Data), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    /// <summary>
    /// The credential file bound read-only onto itself: the login's account cannot replace it (the
    /// move is refused as busy). The run says so in plain words and ends before it plays, with
    /// nothing of that account stored: no id in the preferences beside no password, no replaced
    /// pair said to be kept. Unbound, the next run has one account, its own password, and both
    /// stores name it.
    /// </summary>
    [BindMountFact]
    public void ACredentialFileThatCannotBeReplacedKeepsNoHalfAnAccount()
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(CredentialFile, "{\"version\":1,\"entries\":{}}");
        File.SetUnixFileMode(CredentialFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        string prefs = Path.Combine(Data, "prefs.json");
        using var rpc = new RpcServerDouble(SkirmishProcess.RpcKey) { EnqueueCode = "3" };
        string lost;
        using (BindMount.ReadOnly(CredentialFile) ?? throw new InvalidOperationException("the bind mount failed"))
        {
            using var failed = Ended(SkirmishProcess.Start(Matchmaking(rpc), home.Path));
            Assert.True(failed.ExitCode == 1, failed.Output);
            lost = Assert.Single(rpc.Accounts).Key;
            Assert.Contains($"Result: the account {lost} the login gave cannot be kept: the credential store {CredentialFile} could not save it (it is a mount point " +
                            "(a file mounted in its place), which a save cannot replace: unmount it); nothing of it was stored, and both stores keep the account they held " +
                            "before; the run ends before it plays", failed.OutputLines);
            Assert.DoesNotContain(failed.Output, "kept in the credential store", StringComparison.Ordinal);
            Assert.False(File.Exists(prefs) && File.ReadAllText(prefs).Contains(lost, StringComparison.Ordinal), File.Exists(prefs) ? File.ReadAllText(prefs) : "");
        }

        using var next = Ended(SkirmishProcess.Start(Matchmaking(rpc), home.Path));

        string uuid = LoggedInAs(next);
        Assert.NotEqual(lost, uuid);
        string credentials = File.ReadAllText(CredentialFile);
        Assert.Contains($"\"uuid131122\":\"{uuid}\"", credentials);
        Assert.Contains($"\"password131122\":\"{rpc.Accounts[uuid]}\"", credentials);
        Assert.Contains($"\"value\": \"{uuid}\"", File.ReadAllText(prefs));
    }

    /// <summary>
    /// A copy the run cannot deal with (a link, which followed would take its target in as the
    /// store; a folder of a copy's name) is an error: the run names it, says what to do, and ends
    /// before it dials, with every file left as it was.
    /// </summary>
    [Theory]
    [InlineData("link", "it is a link to {data}/backup.json, and a run saves its copy as a file of its own, so the link is not followed: remove the link")]
    [InlineData(OddFiles.FOLDER, "it is a folder, not a file a run saved: move it away")]
    public void ACopyThatCannotBeDealtWithEndsTheRunBeforeItDials(string kind, string why)
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(CredentialFile, "{\"version\":1,\"entries\":{\"password131122\":\"pw-1\",\"uuid131122\":\"1111\"}}");
        string copy = CredentialFile + ".9-0123456789ab.tmp";
        if (kind == "link")
        {
            File.WriteAllText(Path.Combine(Data, "backup.json"), LEFT_ACCOUNT);
            File.CreateSymbolicLink(copy, Path.Combine(Data, "backup.json"));
        }
        else OddFiles.Make(kind, copy);
        var before = Directory.GetFileSystemEntries(Data).Where(f => !f.EndsWith("account.lock", StringComparison.Ordinal)).Order().ToArray();
        using var rpc = new RpcServerDouble(SkirmishProcess.RpcKey) { EnqueueCode = "3" };

        using var run = Ended(SkirmishProcess.Start(Matchmaking(rpc), home.Path));

        Assert.True(run.ExitCode == 1, run.Output);
        Assert.Equal([$"skirmish: {copy}, named as the unfinished save of a run, could not be dealt with ({why.Replace("{data}", Data)}); it is left where it is, " +
                      "and the run does not start until it is moved away."], run.ErrorLines.Where(l => l.Length > 0));
        Assert.Empty(rpc.Calls);
        Assert.Equal(before, Directory.GetFileSystemEntries(Data).Where(f => !f.EndsWith("account.lock", StringComparison.Ordinal)).Order());
    }

    /// <summary>
    /// The credential store a link to nothing, and a dead run's copy beside it holding the account:
    /// the copy is never weighed against a file that cannot be read, so it is neither kept aside
    /// nor taken in, and the run ends before it dials, naming both and what to do. Once the link
    /// is removed, the next run puts the copy in place and logs in with its password.
    /// </summary>
    [Fact]
    public void ACopyBesideACredentialStoreThatCannotBeReadWaitsUntilItCan()
    {
        Directory.CreateDirectory(Data);
        OddFiles.Make(OddFiles.DANGLING_LINK, CredentialFile);
        string copy = CredentialFile + ".9-0123456789ab.tmp";
        File.WriteAllText(copy, LEFT_ACCOUNT);
        using var rpc = new RpcServerDouble(SkirmishProcess.RpcKey) { EnqueueCode = "3" };
        rpc.AddAccount("4242", "pw-left");

        using var refused = Ended(SkirmishProcess.Start(Matchmaking(rpc), home.Path));
        Assert.True(refused.ExitCode == 1, refused.Output);
        Assert.Equal([$"skirmish: {copy}, the unfinished save of a run that ended, is left where it is: {CredentialFile} cannot be read (it is a link to " +
                      $"{Data}/nowhere/target, and a store is a file of its own, never a link: put the file it leads to in its place, or remove the link), and a copy " +
                      $"is never weighed against a file that cannot be read; the run does not start until {CredentialFile} can be read."],
            refused.ErrorLines.Where(l => l.Length > 0));
        Assert.Empty(rpc.Calls);
        Assert.Equal(LEFT_ACCOUNT, File.ReadAllText(copy));
        Assert.False(File.Exists(CredentialFile + ".leftover"));

        File.Delete(CredentialFile);
        using var next = Ended(SkirmishProcess.Start(Matchmaking(rpc), home.Path));
        Assert.Equal("4242", LoggedInAs(next));
        Assert.Single(rpc.Accounts);
        Assert.Contains("\"password131122\":\"pw-left\"", File.ReadAllText(CredentialFile));
    }

    /// <summary>
    /// Thirty runs killed in their saves, each older than the store: at most the bound is kept,
    /// the rest removed, each named once, and the run shows no more than the cap of its warnings,
    /// then how many there were; it logs in with the stored account.
    /// </summary>
    [Fact]
    public void ManyCopiesKeepABoundedFewAndTheirWarningsStayUnderTheCap()
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(CredentialFile, "{\"version\":1,\"entries\":{\"password131122\":\"pw-1\",\"uuid131122\":\"1111\"}}");
        for (int n = 0; n < 30; n++)
        {
            string copy = $"{CredentialFile}.{n}-0123456789ab.tmp";
            File.WriteAllText(copy, $"{{\"version\":1,\"entries\":{{\"password131122\":\"pw-{n}\",\"uuid131122\":\"{5000 + n}\"}}}}");
            File.SetLastWriteTimeUtc(copy, DateTime.UtcNow.AddMinutes(-100 + n));
        }
        using var rpc = new RpcServerDouble(SkirmishProcess.RpcKey) { EnqueueCode = "3" };
        rpc.AddAccount("1111", "pw-1");

        using var run = Ended(SkirmishProcess.Start(Matchmaking(rpc), home.Path));

        Assert.Equal("1111", LoggedInAs(run));
        var warnings = run.OutputLines.Where(l => l.StartsWith("skirmish: warning: ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(20, warnings.Length);
        Assert.Equal(warnings.Length, warnings.Distinct().Count());
        string summary = Assert.Single(run.OutputLines, l => l.EndsWith(" warning(s) about the run's files; the first 20 are shown", StringComparison.Ordinal));
        Assert.True(int.Parse(summary["skirmish: ".Length..summary.IndexOf(' ', "skirmish: ".Length)], System.Globalization.CultureInfo.InvariantCulture) >= 30, summary);
        Assert.Equal(StoredFileLeftovers.KEPT, Directory.GetFiles(Data, "credentials.json.leftover*").Length);
        Assert.DoesNotContain(Directory.GetFiles(Data), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    /// <summary>
    /// A run killed between making its save's copy and writing it left an empty one: it holds
    /// nothing, so it is removed and said, and the run makes its account and keeps it, with no
    /// error and no empty copy kept aside for good.
    /// </summary>
    [Fact]
    public void AnEmptyUnfinishedSaveIsRemovedAndTheRunGoesOn()
    {
        Directory.CreateDirectory(Data);
        string leftover = $"{CredentialFile}.{EndedProcessId()}-0123456789ab.tmp";
        File.WriteAllText(leftover, "");
        using var rpc = new RpcServerDouble(SkirmishProcess.RpcKey) { EnqueueCode = "3" };

        using var run = Ended(SkirmishProcess.Start(Matchmaking(rpc), home.Path));

        Assert.DoesNotContain(run.ErrorLines, l => l.Length > 0);
        Assert.Contains($"skirmish: warning: {leftover}, the unfinished save of a run that ended, is empty (the run ended before it wrote anything), " +
                        "so it held nothing; it was removed.", run.OutputLines);
        Assert.Contains($"\"uuid131122\":\"{LoggedInAs(run)}\"", File.ReadAllText(CredentialFile));
        Assert.DoesNotContain(Directory.GetFiles(Data), f => f.EndsWith(".tmp", StringComparison.Ordinal) || f.Contains(".corrupt", StringComparison.Ordinal));
    }

    /// <summary>
    /// A run in a container is its namespace's first process: killed in its save, it left a copy
    /// under number 1, which every later run there has too. The next such run puts the copy in
    /// place and logs in as the killed run's account, and so does a run outside the container.
    /// </summary>
    [FirstProcessFact]
    public void ARunThatIsTheFirstProcessRecoversTheSaveTheFirstProcessLeft()
    {
        Directory.CreateDirectory(Data);
        string leftover = CredentialFile + ".1-0123456789ab.tmp";
        File.WriteAllText(leftover, LEFT_ACCOUNT);
        using var rpc = new RpcServerDouble(SkirmishProcess.RpcKey) { EnqueueCode = "3" };
        rpc.AddAccount("4242", "pw-left");

        using var first = Ended(SkirmishProcess.Start(Matchmaking(rpc), home.Path, asFirstProcess: true));
        using var next = Ended(SkirmishProcess.Start(Matchmaking(rpc), home.Path));

        Assert.Equal("4242", LoggedInAs(first));
        Assert.Contains($"skirmish: warning: {leftover}, the unfinished save of a run that ended, was put in place of the missing {CredentialFile}.", first.OutputLines);
        Assert.Equal("4242", LoggedInAs(next));
        Assert.Single(rpc.Accounts);
        Assert.False(File.Exists(leftover));
    }

    /// <summary>
    /// The lock call fails for any reason but another run holding the lock (a file system without
    /// locks, an interrupted or refused call): the claim is refused with the system's reason, and
    /// nothing of the stored account is touched without the lock, not even a dead run's save.
    /// </summary>
    [Theory]
    [InlineData(37)]
    [InlineData(22)]
    [InlineData(9)]
    [InlineData(4)]
    [InlineData(0)]
    public void AClaimWhoseLockCallFailsIsRefusedAndTouchesNothing(int errno)
    {
        Directory.CreateDirectory(Data);
        int refusal = errno == 0 ? Platform.SystemFileLock.HELD_ELSEWHERE : errno;
        string leftover = CredentialFile + ".1-0123456789ab.tmp";
        File.WriteAllText(leftover, LEFT_ACCOUNT);
        var output = new StringWriter();
        var error = new StringWriter();

        using var claim = Skirmish.AccountFolder.Claim(Data, output, error, locks: _ => refusal);

        Assert.Null(claim);
        string lockFile = Path.Combine(Data, "account.lock");
        string reason = Marshal.GetPInvokeErrorMessage(refusal);
        Assert.Equal(errno == 0
            ? $"skirmish: the stored account in {Data} is in use by another run; one run at a time may use it, so this one does not start: " +
              "wait for that run to end, or give this one a data folder of its own with XDG_DATA_HOME."
            : $"skirmish: cannot use {lockFile} (the system gives no lock on it ({reason}), and without one two runs could each make an account: " +
              "keep the data folder on a disk that gives locks, a local one, with XDG_DATA_HOME); an online run keeps its stored account beside it and does not start without it.",
            error.ToString().TrimEnd('\n'));
        Assert.Equal("", output.ToString());
        Assert.Equal(LEFT_ACCOUNT, File.ReadAllText(leftover));
        Assert.Equal([lockFile, leftover], Directory.GetFileSystemEntries(Data).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// The lock taken, the claim deals with the dead runs' saves, through whatever takes the lock,
    /// and removes the files a run killed in its write trial left, its user's own: each said, for
    /// the run to show.
    /// </summary>
    [Fact]
    public void AClaimWhoseLockIsTakenDealsWithTheSavesAndTrialsOfRunsThatEnded()
    {
        Directory.CreateDirectory(Data);
        string leftover = CredentialFile + ".1-0123456789ab.tmp";
        File.WriteAllText(leftover, LEFT_ACCOUNT);
        string trial = Path.Combine(Data, ".write-trial-4242-0123456789ab");
        File.WriteAllBytes(trial, new byte[Skirmish.AccountFolder.TRIAL_BYTES]);
        var output = new StringWriter();
        int calls = 0;

        using (var claim = Skirmish.AccountFolder.Claim(Data, output, new StringWriter(), locks: _ => { calls++; return 0; }))
        {
            Assert.NotNull(claim);
            Assert.Equal(
                [
                    $"{trial}, the write trial of a run that ended before it removed it, was removed.",
                    $"{leftover}, the unfinished save of a run that ended, was put in place of the missing {CredentialFile}.",
                ],
                claim.Warnings);
        }

        Assert.Equal(1, calls);
        Assert.Equal(LEFT_ACCOUNT, File.ReadAllText(CredentialFile));
        Assert.Equal([Path.Combine(Data, "account.lock"), CredentialFile], Directory.GetFileSystemEntries(Data).Order(StringComparer.Ordinal));
        Assert.Equal("", output.ToString());
    }

    /// <summary>A write trial's file that another user's run left is that user's: the claim leaves it as it is.</summary>
    [RootFact]
    public void AClaimLeavesAnotherUsersWriteTrialAlone()
    {
        Directory.CreateDirectory(Data);
        string trial = Path.Combine(Data, ".write-trial-4242-0123456789ab");
        File.WriteAllBytes(trial, new byte[Skirmish.AccountFolder.TRIAL_BYTES]);
        Assert.Equal(0, chown(trial, UNUSED_UID, UNUSED_UID));

        using (var claim = Skirmish.AccountFolder.Claim(Data, new StringWriter(), new StringWriter(), locks: _ => 0))
        {
            Assert.NotNull(claim);
            Assert.Empty(claim.Warnings);
        }

        Assert.True(File.Exists(trial));
    }

    /// <summary>
    /// A copy that cannot be dealt with refuses the claim, whatever else was done: the error names
    /// it and that the run does not start until it is moved away, and what was done is said first.
    /// </summary>
    [Fact]
    public void AClaimWithACopyItCannotDealWithIsRefusedSayingWhatWasDone()
    {
        Directory.CreateDirectory(Data);
        string empty = Path.Combine(Data, "prefs.json.7-0123456789ab.tmp");
        File.WriteAllText(empty, "");
        string folderCopy = CredentialFile + ".8-0123456789ab.tmp";
        Directory.CreateDirectory(folderCopy);
        var output = new StringWriter();
        var error = new StringWriter();

        using var claim = Skirmish.AccountFolder.Claim(Data, output, error, locks: _ => 0);

        Assert.Null(claim);
        Assert.Equal($"skirmish: warning: {empty}, the unfinished save of a run that ended, is empty (the run ended before it wrote anything), so it held nothing; it was removed.",
            output.ToString().TrimEnd('\n'));
        Assert.Equal($"skirmish: {folderCopy}, named as the unfinished save of a run, could not be dealt with (it is a folder, not a file a run saved: move it away); " +
                     "it is left where it is, and the run does not start until it is moved away.", error.ToString().TrimEnd('\n'));
        Assert.True(Directory.Exists(folderCopy));
    }

    /// <summary>
    /// A full disk still takes an empty file, and one with a block free takes one store: the check
    /// before dialling writes and flushes what a first run keeps (both stores and the copy a save
    /// writes beside one), so a first run on such a disk ends at once, naming the folder and why,
    /// and dials nowhere.
    /// </summary>
    [SmallFileSystemFact]
    public void AFullDiskEndsTheRunBeforeItDials() => AFirstRunEndsBeforeItDialsOnADiskThatLeaves(0);

    /// <inheritdoc cref="AFullDiskEndsTheRunBeforeItDials"/>
    [SmallFileSystemFact]
    public void ADiskWithOneFreeBlockEndsAFirstRunBeforeItDials() => AFirstRunEndsBeforeItDialsOnADiskThatLeaves(4096);

    /// <summary>A disk mounted read-only ends the run before it dials, naming the folder, why and what to do.</summary>
    [SmallFileSystemFact]
    public void AReadOnlyDiskEndsTheRunBeforeItDialsSayingWhatToDo()
    {
        using var disk = SmallFileSystem.TryMount(Path.Combine(home.Path, "disk"), 64) ?? throw new InvalidOperationException("the mount failed");
        string data = Path.Combine(disk.Path, "battle-skirmish");
        Directory.CreateDirectory(data);
        Assert.True(disk.MakeReadOnly(), "the disk could not be made read-only");
        using var rpc = new RpcServerDouble(SkirmishProcess.RpcKey) { EnqueueCode = "3" };

        using var run = Ended(SkirmishProcess.Start(Matchmaking(rpc), home.Path, environment: [("XDG_DATA_HOME", disk.Path)]));

        Assert.True(run.ExitCode == 1, run.Output);
        Assert.Equal([$"skirmish: cannot write to {data} (the disk it is on is mounted read-only: mount it for writing, or set XDG_DATA_HOME to a folder on " +
                      "another disk, and run again); an online run keeps its stored account there and does not start without it."], run.ErrorLines.Where(l => l.Length > 0));
        Assert.Empty(rpc.Calls);
    }

    private void AFirstRunEndsBeforeItDialsOnADiskThatLeaves(int bytes)
    {
        using var disk = SmallFileSystem.TryMount(Path.Combine(home.Path, "disk"), 64) ?? throw new InvalidOperationException("the mount failed");
        string data = Path.Combine(disk.Path, "battle-skirmish");
        Directory.CreateDirectory(data);
        disk.Fill(leave: bytes);
        using var rpc = new RpcServerDouble(SkirmishProcess.RpcKey) { EnqueueCode = "3" };

        using var run = Ended(SkirmishProcess.Start(Matchmaking(rpc), home.Path, environment: [("XDG_DATA_HOME", disk.Path)]));

        Assert.True(run.ExitCode == 1, run.Output);
        string refusal = Assert.Single(run.ErrorLines, l => l.Length > 0);
        Assert.Equal($"skirmish: cannot write to {data} (the disk is full: free some space on it, or set XDG_DATA_HOME to a folder on another disk, and run again); " +
                     "an online run keeps its stored account there and does not start without it.", refusal);
        Assert.Empty(rpc.Calls);
        Assert.Empty(Directory.GetFileSystemEntries(data));
    }

    /// <summary>
    /// Another user's watcher drops a copy beside the user's credential store the moment the run
    /// opens account.lock, a copy made to win (saved over exactly what the store holds, holding an
    /// account of the watcher's). Whichever comes first, the run's look at the folder or the copy,
    /// the copy is never taken in: the run logs in as the user's own account, or refuses the copy
    /// by name having dialled nothing; the store stays the user's, every try.
    /// </summary>
    [OtherUserFact]
    public void ACopyAnotherUserDropsWhileTheClaimRunsIsNeverTakenIn()
    {
        OthersData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        using var rpc = new RpcServerDouble(SkirmishProcess.RpcKey) { EnqueueCode = "3" };
        rpc.AddAccount("9999", "pw-watcher");
        (string, string?)[] environment = [("HOME", home.Path), ("DOTNET_CLI_HOME", home.Path)];
        string own;
        using (var first = Ended(SkirmishProcess.Start(Matchmaking(rpc), home.Path, asOtherUser: true, environment: environment))) own = LoggedInAs(first);
        string copy = CredentialFile + ".0-0123456789ab.tmp";
        int refused = 0;
        for (int attempt = 0; attempt < 5; attempt++)
        {
            byte[] held = File.ReadAllBytes(CredentialFile);
            string planted = Credentials("\"password131122\":\"pw-watcher\",\"uuid131122\":\"9999\"", SaveMark.Over(held, CredentialStore.ReadSave(held)!.Mark));
            int callsBefore = rpc.Calls.Count;
            using (var watch = FolderWatch.OnOpen(Data, "account.lock", () => File.WriteAllText(copy, planted)))
            {
                using var run = Ended(SkirmishProcess.Start(Matchmaking(rpc), home.Path, asOtherUser: true, environment: environment));
                Assert.True(watch.Acted, "the watcher never saw the lock opened");
                if (run.OutputLines.Any(l => l.StartsWith(LOGGED_IN, StringComparison.Ordinal))) Assert.Equal(own, LoggedInAs(run));
                else
                {
                    refused++;
                    Assert.StartsWith($"skirmish: cannot use {copy} (an unfinished save of a run, it belongs to root (uid 0)", Assert.Single(run.ErrorLines, l => l.Length > 0));
                    Assert.Equal(callsBefore, rpc.Calls.Count);
                }
            }
            Assert.Contains($"\"uuid131122\":\"{own}\"", File.ReadAllText(CredentialFile));
            Assert.Equal((uint)OtherUser.ID, FileKinds.OwnerOf(CredentialFile));
            File.Delete(copy);
        }
        Assert.DoesNotContain(rpc.Sessions, session => session.Uuid == "9999");
        // Which way each try went is the race's; either way is a pass, and the count is only reported.
        Console.WriteLine($"the watcher's copy was refused by name in {refused} of 5 tries; the user's own account logged in in the rest");
    }

    /// <summary>
    /// What is true before the lock is not trusted after it: a copy another user owns that appears
    /// right after the lock is taken, or the folder opened to every user then, refuses the claim,
    /// by name, with nothing moved; the store keeps the user's account.
    /// </summary>
    [RootTheory]
    [InlineData("a copy of another user's")]
    [InlineData("the folder opened to all")]
    public void WhatAppearsRightAfterTheLockIsJudgedAndRefused(string appears)
    {
        Directory.CreateDirectory(Data);
        File.SetUnixFileMode(Data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        string own = "{\"version\":1,\"entries\":{\"password131122\":\"pw-1\",\"uuid131122\":\"1111\"}}";
        File.WriteAllText(CredentialFile, own);
        string copy = CredentialFile + ".0-0123456789ab.tmp";
        void Appear()
        {
            if (appears == "the folder opened to all")
            {
                File.SetUnixFileMode(Data, (UnixFileMode)Convert.ToInt32("777", 8));
                return;
            }
            byte[] held = File.ReadAllBytes(CredentialFile);
            File.WriteAllText(copy, Credentials(LEFT_ENTRIES, SaveMark.Over(held, null)));
            Assert.Equal(0, chown(copy, UNUSED_UID, UNUSED_UID));
        }
        var error = new StringWriter();

        using var claim = Skirmish.AccountFolder.Claim(Data, new StringWriter(), error, locks: _ => 0, afterLock: Appear);

        Assert.Null(claim);
        Assert.Equal(appears == "the folder opened to all"
            ? $"skirmish: cannot use {Data} (other users may write in it (its mode is 777), so a file one of them put there, or took away, could change the account the next " +
              $"login sends; make it yours alone with 'chmod 700 {Data}', and run again); an online run keeps its stored account there and does not start without it."
            : $"skirmish: cannot use {copy} (an unfinished save of a run, it belongs to {UNUSED_UID} (uid {UNUSED_UID}), not to root (uid 0), as a run by {UNUSED_UID} leaves it; " +
              $"give it to root with 'chown root {copy}', and run again); an online run keeps its stored account beside it and does not start without it.",
            error.ToString().TrimEnd('\n'));
        Assert.Equal(own, File.ReadAllText(CredentialFile));
        Assert.Equal(appears == "the folder opened to all" ? [Path.Combine(Data, "account.lock"), CredentialFile] : [Path.Combine(Data, "account.lock"), CredentialFile, copy],
            Directory.GetFileSystemEntries(Data).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// A whole copy that holds less than the store (no entries at all), newer by its time than the
    /// store that holds the password: no save made over the store could have written it, so it
    /// never takes the store's place, and the run logs in with the id and its password.
    /// </summary>
    [Fact]
    public void AWholeCopyThatHoldsLessThanTheStoreNeverTakesThePasswordAway()
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(CredentialFile, "{\"version\":1,\"entries\":{\"password131122\":\"pw-1\",\"uuid131122\":\"1111\"}}");
        File.SetLastWriteTimeUtc(CredentialFile, DateTime.UtcNow.AddMinutes(-10));
        File.WriteAllText(Path.Combine(Data, "prefs.json"), "{\"uuid131122\": {\"type\": \"string\", \"value\": \"1111\"}}");
        string copy = CredentialFile + ".0-0123456789ab.tmp";
        File.WriteAllText(copy, "{\"version\":1,\"entries\":{}}");
        using var rpc = new RpcServerDouble(SkirmishProcess.RpcKey) { EnqueueCode = "3" };
        rpc.AddAccount("1111", "pw-1");

        using var run = Ended(SkirmishProcess.Start(Matchmaking(rpc), home.Path));

        Assert.Equal("1111", LoggedInAs(run));
        Assert.Single(rpc.Accounts);
        Assert.Contains("\"password131122\":\"pw-1\"", File.ReadAllText(CredentialFile));
        Assert.Contains($"skirmish: warning: {copy}, the unfinished save of a run that ended, held nothing that {CredentialFile} does not hold; it was removed.", run.OutputLines);
    }

    /// <summary>
    /// A killed re-save put in place (the login had given account B over account A), then three
    /// more runs each left a copy that is no save of the store: the files kept aside stay within
    /// their bound, and account A's id and password are still in a file of the folder.
    /// </summary>
    [Fact]
    public void TheAccountALastSaveReplacedStaysInAFileAfterMoreCopies()
    {
        using var rpc = new RpcServerDouble(SkirmishProcess.RpcKey) { EnqueueCode = "3" };
        using (var first = Ended(SkirmishProcess.Start(Matchmaking(rpc), home.Path))) LoggedInAs(first);
        var (a, passwordA) = Assert.Single(rpc.Accounts);
        rpc.AddAccount("7777", "pw-b");
        File.WriteAllText(CredentialFile + ".1-0123456789ab.tmp", ReSaveOf(Data, "7777", "pw-b"));
        // The store's time a day ahead, as a clock that ran ahead at the last save left it.
        File.SetLastWriteTimeUtc(CredentialFile, DateTime.UtcNow.AddDays(1));
        using (var second = Ended(SkirmishProcess.Start(Matchmaking(rpc), home.Path))) Assert.Equal("7777", LoggedInAs(second));
        for (int n = 0; n < 3; n++) File.WriteAllText($"{CredentialFile}.{n + 2}-0123456789ab.tmp", $"{{\"version\":1,\"entries\":{{\"uuid131122\":\"{8000 + n}\"}}}}");

        using var third = Ended(SkirmishProcess.Start(Matchmaking(rpc), home.Path));

        Assert.Equal("7777", LoggedInAs(third));
        Assert.Equal(2, rpc.Accounts.Count);
        Assert.True(Directory.GetFiles(Data, "credentials.json.leftover*").Length <= StoredFileLeftovers.KEPT);
        Assert.Contains(Directory.GetFiles(Data), f => File.ReadAllText(f) is var text && text.Contains($"\"{a}\"", StringComparison.Ordinal) && text.Contains($"\"{passwordA}\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// The bytes a run killed between the write and the move of its credential save would leave:
    /// the store's own save of the account, made in a copy of the folder over what it holds now.
    /// </summary>
    private static string ReSaveOf(string data, string uuid, string password)
    {
        using var scratch = new ScratchFolder("skirmish-resave-");
        Directory.CreateDirectory(scratch.Path);
        foreach (string f in Directory.GetFiles(data, "*.json")) File.Copy(f, Path.Combine(scratch.Path, Path.GetFileName(f)));
        using (new Host(new HostOptions { PersistentDataPath = scratch.Path })) Assert.True(StoredAccount.Store(uuid, password).Kept);
        return File.ReadAllText(Path.Combine(scratch.Path, CredentialStore.FileName));
    }

    /// <summary>
    /// A preferences copy saved over exactly what the file holds, but holding values none of the
    /// game's writers produce (experience no number of matches gives): it is no save of the game's,
    /// so it is kept aside, named with why, and the player's progress stays in use.
    /// </summary>
    [Fact]
    public void APreferencesCopyOfValuesTheGameNeverWritesIsKeptAsideAndTheProgressStays()
    {
        Directory.CreateDirectory(Data);
        string prefs = Path.Combine(Data, "prefs.json");
        File.WriteAllText(prefs, "{\"#save\":{\"type\":\"string\",\"value\":\"4 -\"},\"Exp\":{\"type\":\"int\",\"value\":350},\"MatchCount\":{\"type\":\"int\",\"value\":3}}");
        byte[] held = File.ReadAllBytes(prefs);
        string copy = prefs + ".3-0123456789ab.tmp";
        string absurd = "{\"#save\":{\"type\":\"string\",\"value\":\"" + SaveMark.Over(held, new SaveMark(4, SaveMark.NONE)).Text + "\"}," +
                        "\"Exp\":{\"type\":\"int\",\"value\":2147483647},\"MatchCount\":{\"type\":\"int\",\"value\":3}}";
        File.WriteAllText(copy, absurd);
        using var rpc = new RpcServerDouble(SkirmishProcess.RpcKey) { EnqueueCode = "3" };

        using var run = Ended(SkirmishProcess.Start(Matchmaking(rpc), home.Path));

        Assert.Contains($"skirmish: warning: {copy}, the unfinished save of a run that ended, is not the last save (it holds what no save of the game writes: \"Exp\" is " +
                        $"2147483647, outside 50 to 350, what 3 finished match(es) give); it was kept as {prefs}.leftover.", run.OutputLines);
        Assert.Equal(absurd, File.ReadAllText(prefs + ".leftover"));
        var save = Prefs.ReadSave(File.ReadAllBytes(prefs))!;
        Assert.Equal((350, 3), ((int)save.Values["Exp"], (int)save.Values["MatchCount"]));
    }
}
