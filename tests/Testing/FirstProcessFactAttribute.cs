using Xunit;

namespace Testing;

/// <summary>A fact that runs a program as <see cref="FirstProcess"/>: where the system gives no way to, it is reported skipped with the reason.</summary>
public sealed class FirstProcessFactAttribute : FactAttribute
{
    public const string Reason = "the tests run as a user who cannot give a program a process namespace of its own (root with unshare only)";

    public FirstProcessFactAttribute()
    {
        if (OperatingSystem.IsWindows() || !FirstProcess.Available) Skip = Reason;
    }
}
