/*
 * Saves the level cache's static folder and disk switch, puts a fresh temp path in their place
 * with an emptied memory, and on Dispose restores both, empties memory again and deletes the
 * folder.
 */
namespace Game.Tests.Levels;

/// <summary>Points the level navigation cache at a folder of its own for one test and puts it back afterwards.</summary>
internal sealed class LevelCacheScope : IDisposable
{
    private readonly string? folder;
    private readonly bool useDisk;

    public LevelCacheScope(bool useDisk = true)
    {
        folder = LevelNavigationCache.Folder;
        this.useDisk = LevelNavigationCache.UseDisk;
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "battle-level-cache-test-" + Guid.NewGuid().ToString("N"));
        LevelNavigationCache.Folder = Path;
        LevelNavigationCache.UseDisk = useDisk;
        LevelNavigationCache.ClearMemory();
    }

    public string Path { get; }

    /// <summary>
    /// The constructor only names the folder, so until something is written there the list is
    /// empty.
    /// </summary>
    public string[] Files => Directory.Exists(Path) ? Directory.GetFiles(Path) : Array.Empty<string>();

    public void Dispose()
    {
        LevelNavigationCache.Folder = folder;
        LevelNavigationCache.UseDisk = useDisk;
        LevelNavigationCache.ClearMemory();
        if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
    }
}
