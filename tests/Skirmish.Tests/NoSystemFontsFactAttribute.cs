namespace Skirmish.Tests;

/// <summary>A fact that runs a program with the system's fonts hidden (<see cref="NoSystemFonts"/>): where it cannot, it is reported skipped with the reason.</summary>
public sealed class NoSystemFontsFactAttribute : FactAttribute
{
    public const string Reason = "the tests run as a user who cannot hide the system's fonts from a program (root with unshare only)";

    public NoSystemFontsFactAttribute()
    {
        if (OperatingSystem.IsWindows() || !NoSystemFonts.Available) Skip = Reason;
    }
}
