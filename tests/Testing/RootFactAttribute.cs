using Xunit;

namespace Testing;

/// <summary>A fact that gives files to another user (chown), which only root may: elsewhere it is reported skipped with the reason.</summary>
public sealed class RootFactAttribute : FactAttribute
{
    public const string Reason = "the tests run as a user who cannot give a file to another (root only)";

    public RootFactAttribute()
    {
        if (OperatingSystem.IsWindows() || !Environment.IsPrivilegedProcess) Skip = Reason;
    }
}
