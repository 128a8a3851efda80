namespace Net.Tests.Net.EndToEnd;

/// <summary>
/// A disk of a few blocks that holds one folder, as the account folder's trial and the stores'
/// saves see it through their stream seam: a write that would take more blocks than the folder's
/// files leave free fails as a full disk does. Every file takes whole blocks of 4 KiB.
/// </summary>
internal sealed class SmallDisk(string folder, int blocks)
{
    public const int BLOCK = 4096;

    public const string FULL = "No space left on device";

    /// <summary>What the program says of a full disk.</summary>
    public const string SAID = "the disk is full: free some space on it";

    /// <summary>A disk with <paramref name="free"/> blocks beyond what the folder's files take now.</summary>
    public static SmallDisk WithFree(string folder, int free)
    {
        var disk = new SmallDisk(folder, 0);
        disk.Blocks = disk.Used(except: null) + free;
        return disk;
    }

    /// <summary>The disk's size in blocks.</summary>
    public int Blocks { get; set; } = blocks;

    /// <summary>No block is free any more.</summary>
    public void Fill() => Blocks = Used(except: null);

    public FileStream Open(string path, FileStreamOptions options) => new DiskFile(this, Path.GetFullPath(path), options);

    private int Used(string? except) =>
        Directory.EnumerateFiles(folder).Select(Path.GetFullPath).Where(f => f != except).Sum(f => BlocksOf(new FileInfo(f).Length));

    private static int BlocksOf(long bytes) => (int)((bytes + BLOCK - 1) / BLOCK);

    private sealed class DiskFile(SmallDisk disk, string path, FileStreamOptions options) : FileStream(path, options)
    {
        private readonly string own = path;

        // A derived file stream's every write comes here.
        public override void Write(byte[] buffer, int offset, int count)
        {
            // As the runtime gives it: the system's words and the path, the system's error number (ENOSPC) as its result.
            if (disk.Used(except: own) + BlocksOf(Position + count) > disk.Blocks) throw new IOException($"{FULL} : '{own}'", 28);
            base.Write(buffer, offset, count);
        }
    }
}
