using Xunit;

namespace Testing;

/// <summary>A fact that needs a <see cref="SmallFileSystem"/>: where the system gives none, it is reported skipped with the reason.</summary>
public sealed class SmallFileSystemFactAttribute : FactAttribute
{
    public const string Reason = "this system lets the test mount no small file system (root only)";

    public SmallFileSystemFactAttribute()
    {
        if (OperatingSystem.IsWindows() || !SmallFileSystem.CanMake) Skip = Reason;
    }
}
