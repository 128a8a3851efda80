namespace Game.Battle;

/// <summary>
/// Works around a crash of the highest preset on another platform; on this one it does nothing.
/// </summary>
public sealed class IOSUltraQualityCrashBugfix : Behaviour
{
    public Dropdown? m_pDropdown;
}
