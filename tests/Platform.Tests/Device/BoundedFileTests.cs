namespace Platform.Tests.DeviceLayer;

public sealed class BoundedFileTests
{
    /// <summary>
    /// A file the system reports as empty (a /proc file) still holds text: the cap is held on the
    /// bytes read, not on the size found first, and a file under the cap is read whole.
    /// </summary>
    [UnixTheory]
    [InlineData(64, null)]
    [InlineData(1024 * 1024, "Name:")]
    public void TheCapHoldsOnTheBytesReadNotOnTheReportedSize(long cap, string? startsWith)
    {
        const string FILE = "/proc/self/status";
        Assert.Equal(0, new FileInfo(FILE).Length);
        Assert.Equal(FileKind.Regular, FileKinds.Of(FILE));

        if (startsWith == null)
        {
            var refused = Assert.Throws<FileReadException>(() => BoundedFile.ReadAllBytes(FILE, cap));
            Assert.Equal(("it is larger than 64 bytes", true), (refused.Reason, refused.TooLarge));
            var fetched = Assert.Throws<HttpBodyTooLargeException>(() => HttpModule.ReadFileBody(FILE, cap));
            Assert.Equal("Cannot read file " + FILE + ": it is larger than 64 bytes, the most a fetch takes", fetched.Message);
        }
        else
        {
            Assert.StartsWith(startsWith, System.Text.Encoding.UTF8.GetString(BoundedFile.ReadAllBytes(FILE, cap)));
        }
    }

    /// <summary>What is no regular file is refused by name and reason, a pipe without being opened.</summary>
    [UnixTheory]
    [InlineData(OddFiles.PIPE, "it is a pipe or a device, not a regular file")]
    [InlineData(OddFiles.ENDLESS_DEVICE, "it is a pipe or a device, not a regular file")]
    [InlineData(OddFiles.FOLDER, "it is a folder")]
    [InlineData(OddFiles.DANGLING_LINK, "Could not find file")]
    public void WhatIsNoRegularFileIsRefusedAtOnceSayingWhy(string kind, string why)
    {
        string folder = Directory.CreateTempSubdirectory("bounded-file-").FullName;
        try
        {
            string file = Path.Combine(folder, "settings.json");
            OddFiles.Make(kind, file);

            var reading = Task.Run(() => Assert.Throws<FileReadException>(() => BoundedFile.ReadAllText(file, BoundedFile.SETTINGS_MAX_BYTES)));
            bool returned = reading.Wait(TimeSpan.FromSeconds(10));
            if (!returned && kind == OddFiles.PIPE) OddFiles.Release(file);
            Assert.True(returned, "the read of a " + kind + " did not return");

            var refused = reading.Result;
            Assert.StartsWith(why, refused.Reason);
            Assert.Equal("Cannot read file " + file + ": " + refused.Reason, refused.Message);
            Assert.False(refused.TooLarge);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
