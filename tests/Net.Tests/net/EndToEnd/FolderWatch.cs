using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using System.Text;

namespace Net.Tests.Net.EndToEnd;

/// <summary>
/// A second writer in a folder, as another user's watcher would be: it waits on the system's
/// notice of files opened in the folder (inotify) and runs its action the moment the named file
/// is opened, on a thread of its own, once. Bounded: it stops when disposed, or after its limit.
/// </summary>
[UnsupportedOSPlatform("windows")]
internal sealed class FolderWatch : IDisposable
{
    private const int IN_OPEN = 0x20, IN_NONBLOCK = 0x800, IN_CLOEXEC = 0x80000;
    private const short POLLIN = 1;

    private readonly int fd;
    private readonly Thread thread;
    private volatile bool stopped;

    private FolderWatch(string folder, string name, Action act, TimeSpan limit)
    {
        fd = inotify_init1(IN_NONBLOCK | IN_CLOEXEC);
        if (fd < 0 || inotify_add_watch(fd, folder, IN_OPEN) < 0) throw new IOException("inotify failed: " + Marshal.GetLastPInvokeError());
        thread = new Thread(() => Watch(name, act, DateTime.UtcNow + limit)) { IsBackground = true };
        thread.Start();
    }

    /// <summary>Whether the action ran.</summary>
    public bool Acted { get; private set; }

    /// <summary>Runs <paramref name="act"/> the first time <paramref name="name"/> in <paramref name="folder"/> is opened.</summary>
    public static FolderWatch OnOpen(string folder, string name, Action act) => new(folder, name, act, TimeSpan.FromSeconds(120));

    private void Watch(string name, Action act, DateTime until)
    {
        var buffer = new byte[4096];
        var poll = new PollFd[] { new() { Fd = fd, Events = POLLIN } };
        while (!stopped && DateTime.UtcNow < until)
        {
            if (poll_(poll, 1, 50) <= 0) continue;
            int n = read(fd, buffer, buffer.Length);
            for (int at = 0; at + 16 <= n;)
            {
                int length = BitConverter.ToInt32(buffer, at + 12);
                string found = Encoding.UTF8.GetString(buffer, at + 16, length).TrimEnd('\0');
                at += 16 + length;
                if (found != name) continue;
                act();
                Acted = true;
                return;
            }
        }
    }

    public void Dispose()
    {
        stopped = true;
        thread.Join(TimeSpan.FromSeconds(5));
        close(fd);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int inotify_init1(int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int inotify_add_watch(int fd, string path, uint mask);

    [DllImport("libc", EntryPoint = "poll", SetLastError = true)]
    private static extern int poll_([In, Out] PollFd[] fds, int count, int timeout);

    [DllImport("libc", SetLastError = true)]
    private static extern int read(int fd, byte[] buffer, int count);

    [DllImport("libc")]
    private static extern int close(int fd);
}
