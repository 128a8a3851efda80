using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Platform;

/// <summary>
/// The system's own exclusive lock on an open file (<c>flock</c>), taken without waiting. It goes
/// with the process however it ends, and holds with the runtime's own file locking switched off.
/// Where the system has no such call, opening the file unshared stands for it.
/// </summary>
public static class SystemFileLock
{
    /// <summary>Takes the lock on an open file; 0 when taken, else the system's error number.</summary>
    public delegate int Call(SafeFileHandle file);

    private const int LOCK_EX = 2, LOCK_NB = 4;

    /// <summary>The error number of a lock another open file of the same file holds.</summary>
    public static int HELD_ELSEWHERE => OperatingSystem.IsMacOS() ? 35 : 11;

    /// <summary>The system's call; on Windows the file's unshared open is the lock, so this takes nothing.</summary>
    public static int Take(SafeFileHandle file)
    {
        if (OperatingSystem.IsWindows()) return 0;
        return Flock((int)file.DangerousGetHandle(), LOCK_EX | LOCK_NB) == 0 ? 0 : Marshal.GetLastPInvokeError();
    }

    /// <summary>The system's words for an error number.</summary>
    public static string Message(int errno) => Marshal.GetPInvokeErrorMessage(errno);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int Flock(int fd, int operation);
}
