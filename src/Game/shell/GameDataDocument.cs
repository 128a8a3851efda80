namespace Game.Shell;

/// <summary>The game-data document the build ships in the app's read-only data folder.</summary>
public static class GameDataDocument
{
    public const string FILE_NAME = "GameData.json";

    /// <summary>Who speaks for the document in the log: its reading and the checks of its values.</summary>
    public static readonly LogSource Source = new("game data", ownFiles: true);

    /// <summary>The read-only data folder the build packs next to the game ("Data" beside the program).</summary>
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "Data");
}
