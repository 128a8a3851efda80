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
    /// folder) into <paramref name="log"/>; true when none of them logged an error.
    /// </summary>
    public static bool FilesAreUsable(SkirmishSettings settings, string dataFolder, RunLog log)
    {
        ReadGameData(dataFolder);
        bool online = settings.Battle != null || settings.Rpc != null;
        // The title's notices read the RPC settings too, so every run through the menus needs them.
        if (settings.Rpc != null || settings.Menus) RpcSettings.Load(dataFolder);
        if (online) BattleLinkSettings.Load(dataFolder);
        return log.ErrorCount == 0;
    }

    /// <summary>The document as the game-data load takes it: a missing, empty or unreadable one is an error.</summary>
    private static void ReadGameData(string dataFolder)
    {
        string path = Path.Combine(dataFolder, GameDataDocument.FILE_NAME);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameDataDocument.Source.Error(GameDataDocument.FILE_NAME + " could not be read: " + e.Message);
            return;
        }
        if (ConfigDyncmicClient.FromJson(text) == null) return;
        // The ad part is read by the ad hub from the same text: its refusals are errors there.
        foreach (var entry in AdPartReader.Read(text))
        {
            if (ADMgr.Refusal(entry) is { } why) Log.Error(ADMgr.INIT_ERROR + why);
        }
    }

    /// <summary>Why a picture could not be written at <paramref name="path"/>; none when it can.</summary>
    private static string? PictureProblem(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return "it is a folder";
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            bool existed = File.Exists(full);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write)) { }
            // A trial leaves nothing behind that was not there.
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message.TrimEnd('.');
        }
    }
}
