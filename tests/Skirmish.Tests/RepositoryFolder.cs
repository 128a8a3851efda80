namespace Skirmish.Tests;

/// <summary>The repository the tests were built from, for the documents they hold to the code.</summary>
public static class RepositoryFolder
{
    /// <summary>The folder of Battle.slnx above the test's build output.</summary>
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Battle.slnx"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("no Battle.slnx above " + AppContext.BaseDirectory);
    }
}
