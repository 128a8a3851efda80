using Testing;

namespace Net.Tests.Net.EndToEnd;

/// <summary>
/// The skirmish program in a folder of its own, so that a test can damage its read-only data
/// folder ("Data" beside the program) without touching the one the other tests use. The
/// assemblies and the data files are copied; the other folders (native libraries, translations)
/// are linked where the system allows it.
/// </summary>
internal sealed class SkirmishProgramCopy : IDisposable
{
    private const string DATA = "Data";

    private readonly ScratchFolder copy = new("skirmish-program-");

    public SkirmishProgramCopy()
    {
        string source = AppContext.BaseDirectory;
        Directory.CreateDirectory(Folder);
        foreach (string file in Directory.GetFiles(source)) File.Copy(file, Path.Combine(Folder, Path.GetFileName(file)));
        foreach (string folder in Directory.GetDirectories(source))
        {
            string name = Path.GetFileName(folder);
            if (name == DATA) continue;
            try
            {
                Directory.CreateSymbolicLink(Path.Combine(Folder, name), folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                CopyFolder(folder, Path.Combine(Folder, name));
            }
        }
        CopyFolder(Path.Combine(source, DATA), DataFolder);
    }

    public string Folder => copy.Path;

    /// <summary>The copy's read-only data folder.</summary>
    public string DataFolder => Path.Combine(Folder, DATA);

    /// <summary>Writes a settings file into the copy's read-only data folder.</summary>
    public void Write(string fileName, string text) => File.WriteAllText(Path.Combine(DataFolder, fileName), text);

    public void Remove(string fileName) => File.Delete(Path.Combine(DataFolder, fileName));

    // The links go without what they point to.
    public void Dispose() => copy.Dispose();

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (string folder in Directory.GetDirectories(from)) CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
    }
}
