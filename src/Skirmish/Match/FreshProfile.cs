namespace Skirmish;

/// <summary>
/// A first launch's profile for one run. The run's host keeps its preferences and stored account in
/// a temporary folder of its own, removed with the host, so nothing the program's data folder holds
/// is ever erased; only the levels' navigation is kept in the data folder, so a level is baked once.
/// </summary>
internal sealed class FreshProfile : IDisposable
{
    private readonly string? navigationBefore = LevelNavigationCache.Folder;

    public FreshProfile(string? dataFolder)
    {
        if (dataFolder != null && LevelNavigationCache.Folder == null)
        {
            LevelNavigationCache.Folder = Path.Combine(dataFolder, LevelNavigationCache.FOLDER_NAME);
        }
    }

    public void Dispose() => LevelNavigationCache.Folder = navigationBefore;
}
