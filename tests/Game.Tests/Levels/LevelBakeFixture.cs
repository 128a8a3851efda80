using Skirmish;

namespace Game.Tests.Levels;

/// <summary>A good navigation file of one built-in level, from the tests' shared cache (baked there when missing).</summary>
public sealed class LevelBakeFixture
{
    /// <summary>A level that bakes quickly and whose bots meet within the first minutes.</summary>
    public const string LEVEL = "adrift";

    public LevelBakeFixture()
    {
        string? before = LevelNavigationCache.Folder;
        LevelNavigationCache.Folder = LevelTestKit.SharedCacheFolder;
        try
        {
            using var match = new SkirmishMatch(new SkirmishSettings { Map = LEVEL, Bots = 2, MaxSeconds = 5f, Quiet = true });
            match.Run();
            var loader = World.FindFirst<LevelNavigationLoader>()!;
            string file = LevelNavigationCache.FilePath(loader.levelName, loader.geometry!);
            FileName = Path.GetFileName(file);
            Bytes = File.ReadAllBytes(file);
        }
        finally
        {
            LevelNavigationCache.Folder = before;
        }
    }

    /// <summary>The file's name, which the level's geometry decides.</summary>
    public string FileName { get; }

    public byte[] Bytes { get; }
}
