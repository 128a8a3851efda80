namespace Game.Battle;

/// <summary>
/// Works around a crash of the highest preset on another platform; on this one it does nothing.
/// </summary>
/// <remarks>Its quality dropdown reference (<c>m_pDropdown</c>) comes with the interface widgets.</remarks>
public sealed class IOSUltraQualityCrashBugfix : Behaviour
{
}
