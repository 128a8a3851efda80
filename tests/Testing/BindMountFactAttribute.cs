using Xunit;

namespace Testing;

/// <summary>A fact that needs a <see cref="BindMount"/>: where the system gives none, it is reported skipped with the reason.</summary>
public sealed class BindMountFactAttribute : FactAttribute
{
    public const string Reason = "this system lets the test bind no file onto itself (root only)";

    public BindMountFactAttribute()
    {
        if (OperatingSystem.IsWindows() || !BindMount.CanMake) Skip = Reason;
    }
}
