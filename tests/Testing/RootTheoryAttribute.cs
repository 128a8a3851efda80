using Xunit;

namespace Testing;

/// <summary>A theory that gives files to another user (chown), which only root may: elsewhere it is reported skipped with the reason.</summary>
public sealed class RootTheoryAttribute : TheoryAttribute
{
    public RootTheoryAttribute()
    {
        if (OperatingSystem.IsWindows() || !Environment.IsPrivilegedProcess) Skip = RootFactAttribute.Reason;
    }
}
