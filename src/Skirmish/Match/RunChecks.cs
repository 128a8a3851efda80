namespace Skirmish;

/// <summary>
/// What a run can be refused for before it starts, so that a broken file ends it at once and not
/// after a whole match: a picture that could not be saved, and the program's own files that the
/// run reads (the game-data document, and the link settings of an online run), read with the
/// game's own readers.
/// </summary>
public static class RunChecks
{
    /// <summary>Why the options cannot be used as given; none when they can.</summary>
    public static string? OptionRefusal(SkirmishSettings settings)
    {
        if (settings.PngPath is { } png && PictureProblem(png) is { } why) return $"--png: cannot write \"{png}\" ({why}).";
        return null;
    }

    /// <summary>
    /// Reads the files the run will read from <paramref name="dataFolder"/> (the read-only data
    /// folder), with what each logged. A fault in a part of a file the run never reads is a warning.
    /// </summary>
    public static CheckedFiles Read(SkirmishSettings settings, string dataFolder)
    {
        using var log = new RunLog();
        var sources = new HashSet<LogSource> { GameDataDocument.Source };
        ReadGameData(dataFolder, MakesAdHub(settings));
        RpcSettings? rpc = null;
        BattleLinkSettings? link = null;
        // The title's notices read the RPC settings too, so every run through the menus needs them.
        if (settings.Rpc != null || settings.Menus)
        {
            rpc = RpcSettings.Load(dataFolder, RpcKeysRead(settings), beforeRun: true);
            sources.Add(RpcSettings.Source);
        }
        if (settings.Battle != null || settings.Rpc != null)
        {
            link = BattleLinkSettings.Load(dataFolder, checkBeforeRun: true);
            sources.Add(BattleLinkSettings.Source);
        }
        return new CheckedFiles
        {
            Warnings = log.Warnings,
            WarningCount = log.WarningCount,
            Errors = log.Errors,
            ErrorCount = log.ErrorCount,
            Sources = sources,
            Rpc = rpc,
            Link = link,
        };
    }

    /// <summary>
    /// The keys of the RPC settings a run reads: offline through the menus only the title's
    /// notices; through matchmaking all but the endpoint, which the command line names.
    /// </summary>
    public static Func<string, bool> RpcKeysRead(SkirmishSettings settings) => settings.Rpc != null
        ? static key => key is not ("endpointHost" or "endpointPort")
        : static key => key is "noticeHost" or "releaseNotesUrl";

    /// <summary>Only the runs through the menus make the ad hub, which reads the document's ad part.</summary>
    public static bool MakesAdHub(SkirmishSettings settings) => settings.Menus || settings.Rpc != null;

    /// <summary>The document as the game-data load takes it: one it cannot read, decode or parse is an error.</summary>
    private static void ReadGameData(string dataFolder, bool adHub)
    {
        if (GameDataDocument.Read(dataFolder) is not { } text
            || ConfigDyncmicClient.FromJson(text, Path.Combine(dataFolder, GameDataDocument.FILE_NAME)) == null) return;
        // The ad hub reads the ad part from the same text: its refusals are errors there.
        foreach (var entry in AdPartReader.Read(text))
        {
            if (ADMgr.Refusal(entry) is not { } why) continue;
            if (adHub) Log.Error(ADMgr.INIT_ERROR + why);
            else GameDataDocument.Source.Warning("the ad part: " + why + "; this run makes no ad hub and does not read it");
        }
    }

    /// <summary>
    /// Why a picture could not be written at <paramref name="path"/>, in plain words; none when it
    /// can. The trial writes where the picture would go, through a link to where it leads, makes
    /// the folders its path names that are missing, as the save does, and leaves nothing that was
    /// not there: no file, no folder.
    /// </summary>
    private static string? PictureProblem(string path)
    {
        if (path.EndsWith(Path.DirectorySeparatorChar) || path.EndsWith(Path.AltDirectorySeparatorChar)) return "it names a folder, not a file";
        string full;
        try
        {
            full = MapPicture.Destination(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e is ArgumentException or NotSupportedException ? "its name is not a path the system takes" : PlainWords(e, path);
        }
        try
        {
            switch (FileKinds.Of(full))
            {
                case FileKind.Folder:
                    return "it is a folder";
                case FileKind.Other:
                    return "it is a pipe or a device, not a regular file";
                case FileKind.Regular:
                    // Opened as it is, never cut short.
                    using (new FileStream(full, FileMode.Open, FileAccess.Write)) { }
                    return null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "it cannot be written: " + PlainWords(e, full);
        }
        return TrialWrite(full);
    }

    /// <summary>Makes the missing folders and the file, then removes what it made.</summary>
    private static string? TrialWrite(string full)
    {
        var missing = new List<string>();
        for (string? folder = Path.GetDirectoryName(full); !string.IsNullOrEmpty(folder) && !Directory.Exists(folder); folder = Path.GetDirectoryName(folder))
        {
            if (new FileInfo(folder).LinkTarget is { } link)
            {
                return File.ResolveLinkTarget(folder, returnFinalTarget: true) is { Exists: true }
                    ? $"\"{folder}\" is a link to the file {link}, not a folder"
                    : $"\"{folder}\" is a link to {link}, which leads to nothing; no folder is made through it";
            }
            if (File.Exists(folder)) return $"\"{folder}\" is a file, not a folder";
            missing.Add(folder);
        }
        try
        {
            for (int i = missing.Count - 1; i >= 0; i--)
            {
                try
                {
                    Directory.CreateDirectory(missing[i]);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    return $"the folder \"{missing[i]}\" cannot be made: {PlainWords(e, missing[i])}";
                }
            }
            try
            {
                using (new FileStream(full, FileMode.CreateNew, FileAccess.Write)) { }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"the file cannot be made in \"{Path.GetDirectoryName(full)}\": {PlainWords(e, full)}";
            }
            File.Delete(full);
            return null;
        }
        finally
        {
            foreach (string folder in missing)
            {
                try
                {
                    if (Directory.Exists(folder)) Directory.Delete(folder);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                }
            }
        }
    }

    /// <summary>
    /// Why making or writing <paramref name="path"/> failed, in plain words: the runtime's own
    /// repeat the path, and call a folder a file.
    /// </summary>
    public static string PlainWords(Exception e, string path) => e switch
    {
        PathTooLongException => "a name on its path is too long for the system",
        FileNotFoundException or DirectoryNotFoundException => "the file system there does not allow it",
        // Not the stored files' advice: whose the folder is says nothing of where a picture may go.
        UnauthorizedAccessException => "permission denied: the user the program runs as may not write there",
        _ => FileFaults.Words(e, path),
    };
}
