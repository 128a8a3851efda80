namespace Game.Battle;

/// <summary>Carries the kind of a kill; the kill feed picks its icon from it.</summary>
public class KillType : Behaviour
{
    public enum killType
    {
        normal = 0,
        head = 1,
        fragger = 2,
    }
}
