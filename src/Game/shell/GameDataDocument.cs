namespace Game.Shell;

/// <summary>The game-data document the build ships in the app's read-only data folder.</summary>
public static class GameDataDocument
{
    public const string FILE_NAME = "GameData.json";

    /// <summary>The read-only data folder the build packs next to the game ("Data" beside the program).</summary>
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "Data");
}
