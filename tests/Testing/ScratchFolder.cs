namespace Testing;

/// <summary>
/// A folder of its own under the system's temporary folder, for a test's files or a child run's
/// data. It is not made here; whatever is there at the end is deleted, and a delete that fails
/// (a file still held, a folder made unwritable on purpose) leaves it behind rather than fail the test.
/// </summary>
public sealed class ScratchFolder : IDisposable
{
    public ScratchFolder(string prefix) => Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));

    public string Path { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
