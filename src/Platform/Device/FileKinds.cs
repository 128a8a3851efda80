using System.Runtime.InteropServices;

namespace Platform;

/// <summary>Tells the kind of file a path names without opening it.</summary>
public static class FileKinds
{
    // The runtime's own status call: its mode bits are the same on every Unix it runs on.
    private const int KIND_BITS = 0xF000, REGULAR = 0x8000, FOLDER = 0x4000;

    [StructLayout(LayoutKind.Sequential)]
    private struct Status
    {
        public int Flags;
        public int Mode;

        // Room for the rest of the record, which is not read here.
        [MarshalAs(UnmanagedType.ByValArray, SizeConst = 64)]
        public long[] Rest;
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, ref Status status);

    private static bool statAvailable = !OperatingSystem.IsWindows();

    /// <summary>The kind of <paramref name="path"/>, following links; a link to nothing is missing.</summary>
    public static FileKind Of(string path)
    {
        if (Directory.Exists(path)) return FileKind.Folder;
        if (!File.Exists(path)) return FileKind.Missing;
        if (!statAvailable) return FileKind.Regular;
        try
        {
            var status = new Status { Rest = new long[64] };
            if (Stat(path, ref status) != 0) return FileKind.Missing;
            return (status.Mode & KIND_BITS) switch
            {
                REGULAR => FileKind.Regular,
                FOLDER => FileKind.Folder,
                _ => FileKind.Other,
            };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the call every file passes as regular; the read is still capped.
            statAvailable = false;
            return FileKind.Regular;
        }
    }
}
