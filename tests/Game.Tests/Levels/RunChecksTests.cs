using Skirmish;

namespace Game.Tests.Levels;

/// <summary>The checks before a run: a fault refuses the run only where the mode reads it, and the trial of a picture leaves nothing behind.</summary>
[Collection("Process")]
public sealed class RunChecksTests : IDisposable
{
    private const string OFFLINE = "";
    private const string MENUS = "--menus";
    private const string BATTLE = "--battle|127.0.0.1:1|--room|1|--token|2";
    private const string RPC = "--rpc|127.0.0.1:1";

    private const string AD_FAULT = "{\"CSJRewardADMgr\": {\"SetKEY\": \"k\"}}";

    private readonly ScratchFolder scratch = new("run-checks-");

    public RunChecksTests() => Directory.CreateDirectory(scratch.Path);

    public void Dispose() => scratch.Dispose();

    /// <summary>
    /// One faulty file in each mode: refused where the run reads the faulty part, with one error
    /// that names no fallback (none will be used), and warned of where it does not; a file the
    /// mode never opens says nothing. The menus offline read only the notices of the RPC settings,
    /// and matchmaking overrides their endpoint; only the runs through the menus make an ad hub.
    /// </summary>
    [Theory]
    [InlineData(OFFLINE, GameDataDocument.FILE_NAME, AD_FAULT, "warned", "game data: the ad part: CSJRewardADMgr has no setter SetKEY; this run makes no ad hub and does not read it")]
    [InlineData(BATTLE, GameDataDocument.FILE_NAME, AD_FAULT, "warned", "game data: the ad part: CSJRewardADMgr has no setter SetKEY; this run makes no ad hub and does not read it")]
    [InlineData(MENUS, GameDataDocument.FILE_NAME, AD_FAULT, "refused", "AD init Err:CSJRewardADMgr has no setter SetKEY")]
    [InlineData(RPC, GameDataDocument.FILE_NAME, AD_FAULT, "refused", "AD init Err:CSJRewardADMgr has no setter SetKEY")]
    [InlineData(MENUS, RpcSettings.FileName, "{\"defaultKey\": \"short\"}", "warned", "RPC settings: {file}: \"defaultKey\" cannot serve as the key: it must be at least 16 ASCII letters and digits; this run does not use it, and its built-in value stays.")]
    [InlineData(RPC, RpcSettings.FileName, "{\"defaultKey\": \"short\"}", "refused", "RPC settings: {file}: \"defaultKey\" cannot serve as the key: it must be at least 16 ASCII letters and digits.")]
    [InlineData(RPC, RpcSettings.FileName, "{\"endpointPort\": -5}", "warned", "RPC settings: {file}: \"endpointPort\" is not a port number (0 to 65535); this run does not use it, and its built-in value stays.")]
    [InlineData(MENUS, RpcSettings.FileName, "{\"endpointPort\": -5}", "warned", "RPC settings: {file}: \"endpointPort\" is not a port number (0 to 65535); this run does not use it, and its built-in value stays.")]
    [InlineData(MENUS, RpcSettings.FileName, "{\"noticeHost\": 7}", "refused", "RPC settings: {file}: \"noticeHost\" is not a text.")]
    [InlineData(RPC, RpcSettings.FileName, "[1]", "refused", "RPC settings: {file}: the settings are no JSON object.")]
    [InlineData(OFFLINE, RpcSettings.FileName, "{\"defaultKey\": \"short\"}", "silent", "")]
    [InlineData(BATTLE, RpcSettings.FileName, "{\"defaultKey\": \"short\"}", "silent", "")]
    [InlineData(BATTLE, BattleLinkSettings.FileName, "{\"server_port\": 0}", "refused", "battle link settings: {file}: \"server_port\" is not an integer from 1 to 65535")]
    [InlineData(RPC, BattleLinkSettings.FileName, "[1]", "refused", "battle link settings: {file} could not be read (it holds no JSON object); mend it, or remove it to use the built-in values")]
    [InlineData(BATTLE, BattleLinkSettings.FileName, "", "refused", "battle link settings: {file} could not be read (it is empty); mend it, or remove it to use the built-in values")]
    [InlineData(RPC, BattleLinkSettings.FileName, "{\n  x", "refused", "battle link settings: {file} could not be read (it is no valid JSON at line 2, byte 3: 'x' is an invalid start of a property name. Expected a '\"'); mend it, or remove it to use the built-in values")]
    [InlineData(OFFLINE, GameDataDocument.FILE_NAME, " ", "refused", "game data: {file} could not be read (it is empty); mend it, or put back the copy the build ships")]
    [InlineData(MENUS, GameDataDocument.FILE_NAME, "[1]", "refused", "game data: {file} could not be read (it holds no JSON object); mend it, or put back the copy the build ships")]
    [InlineData(BATTLE, GameDataDocument.FILE_NAME, "{\"a\": 1,}}", "refused", "game data: {file} could not be read (it is no valid JSON at line 1, byte 10: '}' is invalid after a single JSON value. Expected end of data); mend it, or put back the copy the build ships")]
    [InlineData(MENUS, BattleLinkSettings.FileName, "{\"server_port\": 0}", "silent", "")]
    public void AFaultRefusesTheRunOnlyWhereTheModeReadsIt(string mode, string file, string content, string outcome, string line)
    {
        if (outcome == "refused") LogGuard.Require(e => e.Text == line.Replace("{file}", Path.Combine(scratch.Path, file)), line);
        if (file != GameDataDocument.FILE_NAME) File.WriteAllText(Path.Combine(scratch.Path, GameDataDocument.FILE_NAME), "{}");
        File.WriteAllText(Path.Combine(scratch.Path, file), content);
        var settings = SkirmishOptions.Parse(mode.Length == 0 ? [] : mode.Split('|')).Settings!;
        using var host = new Host();

        var checks = RunChecks.Read(settings, scratch.Path);

        string said = line.Replace("{file}", Path.Combine(scratch.Path, file));
        Assert.Equal(outcome != "refused", checks.Usable);
        Assert.Equal(outcome == "refused" ? [said] : [], checks.Errors);
        Assert.Equal(outcome == "warned" ? [said] : [], checks.Warnings);
    }

    /// <summary>
    /// The picture's trial names the real reason it cannot be written, and whatever it finds,
    /// leaves the folder as it was: no folder it made, no file through a link to nothing (which is
    /// refused: the save would make it, and its folders, wherever the link points), no existing
    /// picture cut short. A pipe is refused unopened, since opening it waits for a reader.
    /// </summary>
    [UnixTheory]
    [InlineData("dir/", "it names a folder, not a file")]
    [InlineData("a folder", "it is a folder")]
    [InlineData("a pipe", "it is a pipe or a device, not a regular file")]
    [InlineData("a file/map.png", "\"{scratch}/a file\" is a file, not a folder")]
    [InlineData("new/folders/map.png", null)]
    [InlineData("a link to nothing", "it is a link to {scratch}/nowhere/target, which leads to nothing; no file is made through it")]
    [InlineData("an old picture", null)]
    // A folder on the way that cannot be made, or is no folder, named as what it is.
    [InlineData("a link to nothing/map.png", "\"{scratch}/a link to nothing\" is a link to {scratch}/nowhere/target, which leads to nothing; no folder is made through it")]
    [InlineData("a link to a file/map.png", "\"{scratch}/a link to a file\" is a link to the file {scratch}/a file, not a folder")]
    [InlineData("new/{long}/map.png", "the folder \"{scratch}/new/{long}\" cannot be made: a name on its path is too long for the system")]
    public void APicturesTrialNamesTheRealReasonAndLeavesNothingBehind(string png, string? why)
    {
        Directory.CreateDirectory(Path.Combine(scratch.Path, "a folder"));
        File.WriteAllText(Path.Combine(scratch.Path, "a file"), "a file where a folder goes");
        File.WriteAllText(Path.Combine(scratch.Path, "an old picture"), "an old picture's bytes");
        OddFiles.Make(OddFiles.PIPE, Path.Combine(scratch.Path, "a pipe"));
        OddFiles.Make(OddFiles.DANGLING_LINK, Path.Combine(scratch.Path, "a link to nothing"));
        File.CreateSymbolicLink(Path.Combine(scratch.Path, "a link to a file"), Path.Combine(scratch.Path, "a file"));
        var before = Snapshot();
        // Longer than any file system takes for one name.
        string tooLong = new('a', 300);
        png = png.Replace("{long}", tooLong);
        why = why?.Replace("{long}", tooLong);
        string path = png.EndsWith('/') ? scratch.Path + "/" + png : Path.Combine(scratch.Path, png);

        var trial = Task.Run(() => RunChecks.OptionRefusal(new SkirmishSettings { PngPath = path }));
        bool ended = trial.Wait(TimeSpan.FromSeconds(10));
        if (!ended) OddFiles.Release(Path.Combine(scratch.Path, "a pipe"));
        Assert.True(ended, "the trial did not end");

        Assert.Equal(why == null ? null : $"--png: cannot write \"{path}\" ({why.Replace("{scratch}", scratch.Path)}).", trial.Result);
        Assert.Equal(before, Snapshot());
    }

    /// <summary>
    /// What a system refuses a picture's folder or file for, in plain words that neither repeat
    /// the path nor call a folder a file: a run as root, in a test, meets none of these.
    /// </summary>
    [UnixTheory]
    [InlineData("denied", "permission denied: the user the program runs as may not write there")]
    [InlineData("read-only", "the disk it is on is mounted read-only: mount it for writing")]
    [InlineData("full", "the disk is full: free some space on it")]
    [InlineData("no such place", "the file system there does not allow it")]
    public void WhatTheSystemRefusesAPictureForIsSaidInPlainWords(string fault, string words)
    {
        string folder = Path.Combine(scratch.Path, "pictures");
        Exception e = fault switch
        {
            "denied" => new UnauthorizedAccessException($"Access to the path '{folder}' is denied."),
            "read-only" => new IOException($"Read-only file system : '{folder}'", 30),
            "full" => new IOException($"No space left on device : '{folder}'", 28),
            _ => new FileNotFoundException($"Could not find file '{folder}'."),
        };

        Assert.Equal(words, RunChecks.PlainWords(e, folder));
    }

    /// <summary>Every entry under the scratch folder: its path, its kind and a link's target or a file's bytes.</summary>
    private string[] Snapshot() => Directory.EnumerateFileSystemEntries(scratch.Path, "*", SearchOption.AllDirectories)
        .Select(p => new FileInfo(p))
        .Select(f => f.FullName + " " + (f.LinkTarget is { } to ? "-> " + to
            : Directory.Exists(f.FullName) ? "folder"
            : f.Name == "a pipe" ? "pipe"
            : Convert.ToHexString(File.ReadAllBytes(f.FullName))))
        .Order(StringComparer.Ordinal)
        .ToArray();
}
