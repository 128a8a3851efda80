using System.Runtime.Versioning;

namespace Platform.Tests.Core;

/// <summary>
/// Where the program keeps its own folder, as users' machines have it: a data home named relative
/// or by bytes that are no UTF-8 text is not used, and a file or a link to nothing where a folder
/// must be is named, with what to do, and nothing is made.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class DataPathsTests : IDisposable
{
    private const string NAME = "battle-skirmish";

    private readonly ScratchFolder scratch = new("data-paths-");

    public DataPathsTests() => Directory.CreateDirectory(scratch.Path);

    public void Dispose() => scratch.Dispose();

    private string Home => Path.Combine(scratch.Path, "home");

    private static Func<string, string?> Environment(string? dataHome, string? home) =>
        name => name switch
        {
            "XDG_DATA_HOME" => dataHome,
            "HOME" => home,
            _ => null,
        };

    /// <summary>
    /// Only an absolute data home is used: a relative one would give runs from different folders
    /// different accounts, so the home's own data folder stands in for it.
    /// </summary>
    [UnixTheory]
    [InlineData("/data/home", "/data/home")]
    [InlineData("data/home", "/users/someone/.local/share")]
    [InlineData("./data", "/users/someone/.local/share")]
    [InlineData("", "/users/someone/.local/share")]
    public void OnlyAnAbsoluteDataHomeIsUsed(string dataHome, string used)
    {
        Assert.Equal(used, DataPaths.UserDataFolder(out string why, Environment(dataHome, "/users/someone")));
        Assert.Equal("", why);
    }

    /// <summary>
    /// The runtime reads bytes of a variable that are no UTF-8 text as U+FFFD: the folder of that
    /// name is another one than the user's, so it is refused by the variable's name.
    /// </summary>
    [UnixTheory]
    [InlineData("/data/caf\uFFFD", "/users/someone", "XDG_DATA_HOME (/data/caf\uFFFD) names its folder by bytes that are no UTF-8 text, so the program cannot reach it; rename the folder, or set XDG_DATA_HOME to a UTF-8 name, or unset it")]
    [InlineData(null, "/users/caf\uFFFD", "HOME (/users/caf\uFFFD) names its folder by bytes that are no UTF-8 text, so the program cannot reach it; set XDG_DATA_HOME to an absolute folder of a UTF-8 name")]
    public void AFolderNamedByBytesThatAreNoUtf8IsRefusedByTheVariablesName(string? dataHome, string home, string reason)
    {
        Assert.Null(DataPaths.UserDataFolder(out string why, Environment(dataHome, home)));
        Assert.Equal(reason, why);
        Assert.Null(DataPaths.OwnFolder(NAME, out string error, Environment(dataHome, home)));
        Assert.Equal($"there is no user data folder to keep {NAME} in ({reason})", error);
    }

    /// <summary>
    /// What stands where a folder must be is named for what it is, with what to do: a data home
    /// that is a file, the program's folder that is a file, a file further up, and the home's data
    /// folder a link to a disk that is not mounted. Nothing is made anywhere.
    /// </summary>
    [UnixTheory]
    [InlineData("data home a file", "{data} is a file, not a folder; move it away, or set XDG_DATA_HOME to another folder")]
    [InlineData("own folder a file", "{data}/battle-skirmish is a file, not a folder; move it away")]
    [InlineData("a file above the data home", "{scratch}/file is a file, not a folder; move it away, or set XDG_DATA_HOME to another folder")]
    [InlineData("own folder a link to a file", "{data}/battle-skirmish is a link to {scratch}/file, which is a file, not a folder; remove the link")]
    [InlineData("home's data folder a link to nothing", "{home}/.local/share is a link to {scratch}/disk/share, which does not exist; make that folder (or mount the disk it is on), or remove the link, or set XDG_DATA_HOME to an absolute folder")]
    public void WhatStandsWhereAFolderMustBeIsNamedWithWhatToDo(string kind, string reason)
    {
        string data = Path.Combine(scratch.Path, "data");
        string file = Path.Combine(scratch.Path, "file");
        File.WriteAllText(file, "kept");
        string? dataHome = data;
        switch (kind)
        {
            case "data home a file":
                File.WriteAllText(data, "kept");
                break;
            case "own folder a file":
                Directory.CreateDirectory(data);
                File.WriteAllText(Path.Combine(data, NAME), "kept");
                break;
            case "a file above the data home":
                dataHome = Path.Combine(file, "data");
                break;
            case "own folder a link to a file":
                Directory.CreateDirectory(data);
                File.CreateSymbolicLink(Path.Combine(data, NAME), file);
                break;
            default:
                dataHome = null;
                Directory.CreateDirectory(Path.Combine(Home, ".local"));
                File.CreateSymbolicLink(Path.Combine(Home, ".local", "share"), Path.Combine(scratch.Path, "disk", "share"));
                break;
        }
        var before = Directory.GetFileSystemEntries(scratch.Path, "*", SearchOption.AllDirectories).Order().ToList();

        Assert.Null(DataPaths.OwnFolder(NAME, out string error, Environment(dataHome, Home)));

        string local = dataHome ?? Path.Combine(Home, ".local", "share");
        string expected = reason.Replace("{data}", data).Replace("{scratch}", scratch.Path).Replace("{home}", Home);
        Assert.Equal($"cannot use {Path.Combine(local, NAME)} ({expected})", error);
        Assert.Equal(before, Directory.GetFileSystemEntries(scratch.Path, "*", SearchOption.AllDirectories).Order());
        Assert.Equal("kept", File.ReadAllText(file));
    }

    [UnixFact]
    public void AFolderMissingWithTheFoldersAboveItIsMade()
    {
        string dataHome = Path.Combine(scratch.Path, "not", "made");

        Assert.Equal(Path.Combine(dataHome, NAME), DataPaths.OwnFolder(NAME, out string error, Environment(dataHome, Home)));
        Assert.Equal("", error);
        Assert.True(Directory.Exists(Path.Combine(dataHome, NAME)));
    }

    /// <summary>Neither variable names a folder (a service's bare environment): the refusal says what to set.</summary>
    [UnixTheory]
    [InlineData(null, null)]
    [InlineData("data", "home")]
    public void NoUserDataFolderAtAllSaysWhatToSet(string? dataHome, string? home)
    {
        Assert.Null(DataPaths.OwnFolder(NAME, out string error, Environment(dataHome, home)));

        Assert.Equal($"there is no user data folder to keep {NAME} in (neither XDG_DATA_HOME nor HOME names an absolute folder; " +
                     "set XDG_DATA_HOME to a folder of yours, and run again)", error);
    }
}
