using Xunit;

namespace Testing;

/// <summary>A theory over Unix files (pipes, devices, links): on Windows it is reported skipped with the reason.</summary>
public sealed class UnixTheoryAttribute : TheoryAttribute
{
    public const string Reason = "pipes and devices in the file system are Unix things";

    public UnixTheoryAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = Reason;
    }
}
