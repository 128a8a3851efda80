namespace Game.Battle;

public partial class Weapon
{
    /// <summary>How useful a weapon is against a kind of target.</summary>
    public enum Effectiveness
    {
        No = 0,
        Yes = 1,
        Preferred = 2,
    }
}
