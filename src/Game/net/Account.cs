namespace Game;

/// <summary>A fixed point for scene templates; nothing logs in through it.</summary>
public sealed class Account : Behaviour
{
    public static bool HasLogin => false;
}
