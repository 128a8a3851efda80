namespace Platform;

/// <summary>Per-host quality preset state behind <see cref="QualitySettings"/>.</summary>
internal sealed class QualityState
{
    public string[] Names = QualitySettings.DefaultNames.ToArray();
    public int Level;
    public int VSyncCount = 1;
    public int TargetFrameRate = -1;
    public int ChangeCount;
}
