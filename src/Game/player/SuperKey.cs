namespace Game.Player;

/// <summary>The developer cheat panel's switches.</summary>
public partial class SuperKey : Behaviour
{
    public static SuperKey? ins;

    public bool isTakeDamage;
    public bool isInfiniteAmmo;
    public bool isFastMovement;

    static SuperKey() => Host.ProcessReset += () => ins = null;

    /// <summary>The local player takes no damage.</summary>
    public static bool IsTakeDamage => ins.Exists() && ins.isTakeDamage;

    public static bool IsInfiniteAmmo => ins.Exists() && ins.isInfiniteAmmo;

    public static bool IsFastMovement => ins.Exists() && ins.isFastMovement;

    protected override void OnWake() => ins = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(ins, this)) ins = null;
    }
}
