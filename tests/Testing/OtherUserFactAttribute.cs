using Xunit;

namespace Testing;

/// <summary>A fact that runs a program as <see cref="OtherUser"/>: where the system gives no way to, it is reported skipped with the reason.</summary>
public sealed class OtherUserFactAttribute : FactAttribute
{
    public const string Reason = "the tests run as a user who cannot run a program as another (root with setpriv only)";

    public OtherUserFactAttribute()
    {
        if (OperatingSystem.IsWindows() || !OtherUser.Available) Skip = Reason;
    }
}
