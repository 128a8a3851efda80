using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Microsoft.Win32.SafeHandles;

namespace Platform;

/// <summary>
/// A file of the stored account as one opening finds it: its name is opened without following a
/// link, and its kind, owner, mode, names and bytes are all read from that one handle, so no
/// check stands apart from what it checks (a file put in the name's place after the check is not
/// the one read). A pipe, a device or a folder is told by its name's own status and never opened;
/// one swapped in between is told by the handle and not read. Where the system tells no status
/// (Windows, a status call that failed its check) the runtime's own reading stands for it and
/// every file counts as the run's own.
/// </summary>
public sealed class OpenedFile : IDisposable
{
    private const int ENOENT = 2, ENXIO = 6, ENOTDIR = 20, ELOOP = 40, ELOOP_MAC = 62;

    private SafeFileHandle? handle;
    private string? hash;

    private OpenedFile(string path) => Path = path;

    public string Path { get; }

    /// <summary>What the name leads to, as the handle tells it for a regular file.</summary>
    public FileKind Kind { get; private set; } = FileKind.Missing;

    /// <summary>The name is a link, which is never followed; <see cref="LinkTarget"/> says where it leads.</summary>
    public bool IsLink { get; private set; }

    public string? LinkTarget { get; private set; }

    /// <summary>The status the handle gave (the name's own for what is not opened); null where none is told.</summary>
    public FileStatus? Status { get; private set; }

    /// <summary>The file's bytes, read whole from the handle; null unless it is a regular file within the cap that could be read.</summary>
    public byte[]? Bytes { get; private set; }

    /// <summary>A regular file larger than the cap: not read.</summary>
    public bool TooLarge { get; private set; }

    /// <summary>Why a regular file could not be opened or read (permission denied, an error of the disk); null when it was.</summary>
    public Exception? Fault { get; private set; }

    /// <summary>The user other than this run's that owns it; none when it is the run's own, or nothing tells.</summary>
    public uint? OtherOwner => Status is { } s && !OperatingSystem.IsWindows() && s.Owner != FileOwners.Me ? s.Owner : null;

    /// <summary>A short hash of the bytes read, as a save's mark names the file it was made over.</summary>
    public string Hash => hash ??= SaveMark.HashOf(Bytes ?? throw new InvalidOperationException("the file was not read"));

    /// <summary>
    /// Opens <paramref name="path"/> and reads it whole when it is a regular file of at most
    /// <paramref name="maxBytes"/> bytes. Never throws for what it finds: what it is, and why it was
    /// not read, are in the result. The handle is closed once read, unless <paramref name="keepOpen"/>
    /// (for <see cref="RestrictToOwner"/>): a folder of many copies must not hold a handle each.
    /// </summary>
    public static OpenedFile Open(string path, long maxBytes, bool keepOpen = false)
    {
        var opened = new OpenedFile(path);
        try
        {
            if (OperatingSystem.IsWindows() || !FileKinds.CanTell) opened.OpenByRuntime(maxBytes);
            else opened.OpenBySystem(maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            opened.Fault = e;
            opened.Bytes = null;
        }
        if (!keepOpen)
        {
            opened.handle?.Dispose();
            opened.handle = null;
        }
        return opened;
    }

    /// <summary>
    /// Makes the file open on the handle its owner's only (read and write), whatever its name
    /// leads to now; a file that has other names shares its mode with them, so it is left as it is
    /// (false). Throws when the system refuses.
    /// </summary>
    public bool RestrictToOwner()
    {
        if (OperatingSystem.IsWindows() || handle == null || Status is not { } status) return false;
        if (status.Links > 1) return false;
        File.SetUnixFileMode(handle, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Status = status with { Mode = UnixFileMode.UserRead | UnixFileMode.UserWrite };
        return true;
    }

    public void Dispose() => handle?.Dispose();

    private void OpenBySystem(long maxBytes)
    {
        // The name's own status first, a link not followed, so that a pipe or a device is never opened.
        if (FileKinds.StatusOf(Path, followLinks: false) is not { } named)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is ENOENT or ENOTDIR) return;
            Fault = new IOException(FileFaults.Words(errno, Path), errno);
            return;
        }
        Status = named;
        if (named.IsLink)
        {
            Link();
            return;
        }
        Kind = named.Kind;
        if (Kind != FileKind.Regular) return;
        int fd = Unix.Open(Path, Unix.ReadNoFollow, 0);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            switch (errno)
            {
                case ELOOP or ELOOP_MAC:
                    Link();
                    return;
                case ENOENT or ENOTDIR:
                    Kind = FileKind.Missing;
                    Status = null;
                    return;
                case ENXIO:
                    Kind = FileKind.Other;
                    return;
                default:
                    Fault = new IOException(FileFaults.Words(errno, Path), errno);
                    return;
            }
        }
        handle = new SafeFileHandle(fd, ownsHandle: true);
        // From here on what the handle tells: the name may lead elsewhere by now.
        var status = FileKinds.StatusOf(handle) ?? named;
        Status = status;
        Kind = status.Kind;
        if (Kind != FileKind.Regular) return;
        Read(maxBytes, status.Size);
    }

    private void Link()
    {
        IsLink = true;
        Kind = FileKind.Other;
        try
        {
            LinkTarget = new FileInfo(Path).LinkTarget ?? "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LinkTarget = "";
        }
    }

    private void OpenByRuntime(long maxBytes)
    {
        if (new FileInfo(Path).LinkTarget is { } target)
        {
            IsLink = true;
            Kind = FileKind.Other;
            LinkTarget = target;
            return;
        }
        Kind = FileKinds.Of(Path);
        if (Kind != FileKind.Regular) return;
        handle = File.OpenHandle(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        Read(maxBytes, RandomAccess.GetLength(handle));
    }

    private void Read(long maxBytes, long size)
    {
        if (size > maxBytes)
        {
            TooLarge = true;
            return;
        }
        using var body = new MemoryStream((int)Math.Min(size, maxBytes));
        var buffer = new byte[64 * 1024];
        long at = 0;
        int n;
        while ((n = RandomAccess.Read(handle!, buffer, at)) > 0)
        {
            // The size told first is no bound: the file may grow while it is read.
            if (at + n > maxBytes)
            {
                TooLarge = true;
                return;
            }
            body.Write(buffer, 0, n);
            at += n;
        }
        Bytes = body.ToArray();
    }

    /// <summary>The C library's open, with the numbers of the systems the program runs on.</summary>
    public static class Unix
    {
        private static bool Mac => OperatingSystem.IsMacOS();

        private static bool OtherNumbers => RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 or Architecture.Armv6 or Architecture.Ppc64le;

        /// <summary>Never through a link at the last step.</summary>
        public static int NoFollow => Mac ? 0x100 : OtherNumbers ? 0x8000 : 0x20000;

        /// <summary>Closed on exec, so a child process never holds it.</summary>
        public static int CloseOnExec => Mac ? 0x1000000 : 0x80000;

        /// <summary>Read only, never through a link, without waiting (a pipe swapped in), never a terminal of the process.</summary>
        public static int ReadNoFollow => NoFollow | CloseOnExec | (Mac ? 0x4 | 0x20000 : 0x800 | 0x100);

        /// <summary>Read and write, made when missing, never through a link, closed on exec.</summary>
        public static int ReadWriteCreateNoFollow => 2 | (Mac ? 0x200 : 0x40) | NoFollow | CloseOnExec;

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        public static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);
    }
}
