namespace Quorvex.Framework;

/// <summary>Paths inside the app's persistent data folder.</summary>
public static class PathUtility
{
    public static string DataFolder => DataPaths.PersistentDataPath + "/";

    public static string ComposeDataPath(string fileRelativePath) => DataFolder + fileRelativePath;
}
