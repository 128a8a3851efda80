using System.Runtime.InteropServices;

namespace Testing;

/// <summary>
/// Files a reader must not take as documents, made at a path for a test: a pipe, a link to an
/// endless device, a folder, a link to nothing. <see cref="Release"/> unblocks a reader that
/// opened the pipe anyway, so a test that finds the fault ends.
/// </summary>
public static class OddFiles
{
    public const string PIPE = "pipe";
    public const string ENDLESS_DEVICE = "link to /dev/zero";
    public const string FOLDER = "folder";
    public const string DANGLING_LINK = "link to nothing";

    public static void Make(string kind, string path)
    {
        switch (kind)
        {
            case PIPE:
                if (mkfifo(path, Convert.ToUInt32("644", 8)) != 0) throw new IOException("mkfifo failed: " + Marshal.GetLastPInvokeError());
                break;
            case ENDLESS_DEVICE:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case FOLDER:
                Directory.CreateDirectory(path);
                break;
            case DANGLING_LINK:
                File.CreateSymbolicLink(path, Path.Combine(Path.GetDirectoryName(path)!, "nowhere", "target"));
                break;
            default:
                throw new ArgumentException("no such kind: " + kind, nameof(kind));
        }
    }

    /// <summary>Opens the pipe at <paramref name="path"/> from the other end and closes it, so a blocked reader or writer goes on.</summary>
    public static void Release(string path)
    {
        var other = Task.Run(() =>
        {
            try
            {
                using var reader = new FileStream(path, FileMode.Open, FileAccess.ReadWrite);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        });
        other.Wait(TimeSpan.FromSeconds(5));
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);
}
