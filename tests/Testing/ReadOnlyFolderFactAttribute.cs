using Xunit;

namespace Testing;

/// <summary>
/// A fact that needs a folder no file can be made in (<see cref="ReadOnlyFolder"/>): where the
/// system gives none, it is reported skipped with the reason rather than passing without checking.
/// </summary>
public sealed class ReadOnlyFolderFactAttribute : FactAttribute
{
    public const string Reason = "this system lets the test make no folder read-only";

    public ReadOnlyFolderFactAttribute()
    {
        if (OperatingSystem.IsWindows() || !ReadOnlyFolder.CanMake) Skip = Reason;
    }
}
