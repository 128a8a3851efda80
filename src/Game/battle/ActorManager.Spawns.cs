namespace Game.Battle;

public partial class ActorManager
{
    /// <summary>index mod count, never negative: a server index below zero still picks a point.</summary>
    public static int WrapIndex(int index, int count) => (index % count + count) % count;
}
