using System.Runtime.InteropServices;

namespace Platform;

/// <summary>
/// Tells the kind of file a path names without opening it, through the system's documented status
/// call <c>statx</c>, whose record has one layout on every architecture. The call is checked on
/// first use against answers known beforehand; when it is missing or answers otherwise, every file
/// counts as regular (a pipe is then not told apart, but a read stays capped) and a warning says so.
/// </summary>
public static class FileKinds
{
    /// <summary>What one status call tells of a path: its mode bits and size, or null when it has no status.</summary>
    internal delegate (int Mode, long Size)? StatusCall(string path);

    internal const int KIND_BITS = 0xF000, REGULAR = 0x8000, FOLDER = 0x4000;

    private const int AT_FDCWD = -100, AT_SYMLINK_NOFOLLOW = 0x100, AT_EMPTY_PATH = 0x1000;
    private const int LINK = 0xA000;
    private const uint STATX_TYPE = 0x1, STATX_MODE = 0x2, STATX_NLINK = 0x4, STATX_UID = 0x8, STATX_INO = 0x100, STATX_SIZE = 0x200;
    private const int RECORD_BYTES = 256, MASK_AT = 0, NLINK_AT = 16, UID_AT = 20, MODE_AT = 28, INO_AT = 32, SIZE_AT = 40, DEV_MAJOR_AT = 136, DEV_MINOR_AT = 140;

    private static readonly object gate = new();
    private static StatusCall? checkedCall;
    private static bool decided;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [In, Out] byte[] record);

    /// <summary>The kind of <paramref name="path"/>, following links; a link to nothing is missing.</summary>
    public static FileKind Of(string path)
    {
        if (Directory.Exists(path)) return FileKind.Folder;
        if (!File.Exists(path)) return FileKind.Missing;
        if (CheckedCall() is not { } call) return FileKind.Regular;
        return KindOf(call(path));
    }

    internal static FileKind KindOf((int Mode, long Size)? status) => status switch
    {
        null => FileKind.Missing,
        { Mode: var mode } when (mode & KIND_BITS) == REGULAR => FileKind.Regular,
        { Mode: var mode } when (mode & KIND_BITS) == FOLDER => FileKind.Folder,
        _ => FileKind.Other,
    };

    private static StatusCall? CheckedCall()
    {
        lock (gate)
        {
            if (!decided)
            {
                // Windows has neither pipes at a path nor the call.
                string? why = null;
                checkedCall = OperatingSystem.IsWindows() ? null : Checked(SystemCall, out why);
                if (why != null) Log.Warning("file kinds: " + why + "; pipes and devices pass as regular files, and reads stay capped");
                decided = true;
            }
            return checkedCall;
        }
    }

    /// <summary>
    /// <paramref name="call"/> when it tells the known answers right: the root folder is a folder, and
    /// this program's own assembly is a regular file of the size the runtime finds. Otherwise none,
    /// with why.
    /// </summary>
    internal static StatusCall? Checked(StatusCall call, out string? why)
    {
        string own = typeof(FileKinds).Assembly.Location is { Length: > 0 } location ? location : Environment.ProcessPath ?? "";
        try
        {
            if (KindOf(call("/")) != FileKind.Folder)
            {
                why = "the status call does not read \"/\" as a folder";
                return null;
            }
            if (own.Length == 0 || !File.Exists(own))
            {
                why = "no file of this program is at hand to check the status call on";
                return null;
            }
            var status = call(own);
            long size = new FileInfo(own).Length;
            if (KindOf(status) != FileKind.Regular || status!.Value.Size != size)
            {
                why = "the status call does not read " + own + " as a regular file of " + size + " bytes";
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            why = "the status call is missing (" + e.GetType().Name + ")";
            return null;
        }
        why = null;
        return call;
    }

    /// <summary>
    /// The user id that owns <paramref name="path"/>, following links; null when there is no such
    /// file, or the status call is missing or failed its check.
    /// </summary>
    public static uint? OwnerOf(string path) => Field(path, STATX_UID, UID_AT);

    /// <summary>
    /// How many names (hard links) the file <paramref name="path"/> has, following links; null when
    /// there is no such file, or the status call is missing or failed its check.
    /// </summary>
    public static uint? LinkCountOf(string path) => Field(path, STATX_NLINK, NLINK_AT);

    private static uint? Field(string path, uint field, int at)
    {
        if (CheckedCall() is null) return null;
        var record = new byte[RECORD_BYTES];
        if (Statx(AT_FDCWD, path, 0, field, record) != 0) return null;
        uint answered = MemoryMarshal.Read<uint>(record.AsSpan(MASK_AT));
        if ((answered & field) == 0) return null;
        return MemoryMarshal.Read<uint>(record.AsSpan(at));
    }

    /// <summary>
    /// The status of the file <paramref name="path"/> names, a link told as a link when
    /// <paramref name="followLinks"/> is false; null when there is none, or the status call is
    /// missing or failed its check (then nothing can be told).
    /// </summary>
    public static FileStatus? StatusOf(string path, bool followLinks)
    {
        if (CheckedCall() is null) return null;
        return Status(AT_FDCWD, path, followLinks ? 0 : AT_SYMLINK_NOFOLLOW);
    }

    /// <summary>
    /// The status of the file open on <paramref name="handle"/>: what the handle reads, whatever
    /// its name leads to now. Null where the status call is missing or failed its check.
    /// </summary>
    public static FileStatus? StatusOf(Microsoft.Win32.SafeHandles.SafeFileHandle handle)
    {
        if (CheckedCall() is null) return null;
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            return Status((int)handle.DangerousGetHandle(), "", AT_EMPTY_PATH);
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    /// <summary>The status call can be trusted here: where it cannot, kinds and owners are not told.</summary>
    public static bool CanTell => CheckedCall() is not null;

    private static FileStatus? Status(int dirFd, string path, int flags)
    {
        var record = new byte[RECORD_BYTES];
        const uint wanted = STATX_TYPE | STATX_MODE | STATX_NLINK | STATX_UID | STATX_INO | STATX_SIZE;
        if (Statx(dirFd, path, flags, wanted, record) != 0) return null;
        uint answered = MemoryMarshal.Read<uint>(record.AsSpan(MASK_AT));
        int mode = MemoryMarshal.Read<ushort>(record.AsSpan(MODE_AT));
        // A system that cannot tell the type leaves it out of the answer's mask; take such a file as regular.
        int kind = (answered & STATX_TYPE) == 0 ? REGULAR : mode & KIND_BITS;
        return new FileStatus(
            kind == LINK ? FileKind.Other : KindOf((kind, 0)),
            kind == LINK,
            (answered & STATX_UID) != 0 ? MemoryMarshal.Read<uint>(record.AsSpan(UID_AT)) : FileOwners.Me,
            (UnixFileMode)(mode & 0xFFF),
            (answered & STATX_NLINK) != 0 ? MemoryMarshal.Read<uint>(record.AsSpan(NLINK_AT)) : 1,
            (long)MemoryMarshal.Read<ulong>(record.AsSpan(SIZE_AT)),
            ((ulong)MemoryMarshal.Read<uint>(record.AsSpan(DEV_MAJOR_AT)) << 32) | MemoryMarshal.Read<uint>(record.AsSpan(DEV_MINOR_AT)),
            MemoryMarshal.Read<ulong>(record.AsSpan(INO_AT)));
    }

    private static (int Mode, long Size)? SystemCall(string path)
    {
        var record = new byte[RECORD_BYTES];
        if (Statx(AT_FDCWD, path, 0, STATX_TYPE | STATX_SIZE, record) != 0) return null;
        // The record's fields are in the machine's own byte order.
        uint answered = MemoryMarshal.Read<uint>(record.AsSpan(MASK_AT));
        // A system that cannot tell the type leaves it out of the answer's mask; take such a file as regular.
        if ((answered & STATX_TYPE) == 0) return (REGULAR, 0);
        int mode = MemoryMarshal.Read<ushort>(record.AsSpan(MODE_AT));
        long size = (long)MemoryMarshal.Read<ulong>(record.AsSpan(SIZE_AT));
        return (mode, size);
    }
}
