namespace Platform.Tests.DeviceLayer;

/// <summary>
/// The words for a file that could not be written, moved or removed: each says what went wrong
/// in plain words and what to do, after the file's name, never the runtime's text with the path.
/// </summary>
public sealed class FileFaultsTests
{
    [Theory]
    [InlineData(28, "the disk is full: free some space on it")]
    [InlineData(122, "the disk is full: free some space on it")]
    [InlineData(30, "the disk it is on is mounted read-only: mount it for writing")]
    [InlineData(16, "it is a mount point (a file mounted in its place), which a save cannot replace: unmount it")]
    [InlineData(5, "the disk gave a read or write error: check the disk")]
    [InlineData(13, "permission denied: its mode, or its folder's, keeps the user the program runs as out; give that user the right to it")]
    public void EachFaultSaysWhatWentWrongAndWhatToDo(int errno, string words)
    {
        // A path of nobody's: the owner of the file or of its folder is not told.
        string path = Path.Combine(Path.GetTempPath(), "file-faults-" + Guid.NewGuid().ToString("N"), "store.json");

        Assert.Equal(words, FileFaults.Words(errno, path));
        Assert.Equal(words, FileFaults.Words(new IOException($"the runtime's own words : '{path}'", errno), path));
    }

    [Fact]
    public void ARefusedPermissionWithoutAnErrorNumberIsWordedAsOne()
    {
        string path = Path.Combine(Path.GetTempPath(), "file-faults-" + Guid.NewGuid().ToString("N"), "store.json");

        string words = FileFaults.Words(new UnauthorizedAccessException($"Access to the path '{path}' is denied."), path);

        Assert.StartsWith("permission denied: ", words, StringComparison.Ordinal);
        Assert.DoesNotContain("Access to the path", words, StringComparison.Ordinal);
    }
}
