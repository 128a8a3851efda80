using Xunit;

namespace Testing;

/// <summary>
/// A fact about Unix file modes: on Windows, which has none, it is reported skipped with the reason
/// rather than passing without checking anything.
/// </summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public const string Reason = "Unix file modes do not exist on Windows";

    public UnixFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = Reason;
    }
}
