namespace Game.Player;

/// <summary>A weapon-switch request: k of 1 or more asks for soldier slot k - 1; 0 is none.</summary>
public sealed class InputSwitchWeapon : Behaviour
{
    public static InputSwitchWeapon? ins;

    [NonSerialized] public int switchIndex;

    static InputSwitchWeapon() => Host.ProcessReset += () => ins = null;

    /// <summary>0 without the widget; a write without it is ignored.</summary>
    public static int SwitchIndex
    {
        get => ins.Exists() ? ins.switchIndex : 0;
        set
        {
            if (ins.Exists()) ins.switchIndex = value;
        }
    }

    protected override void OnWake()
    {
        if (ins.Exists() && !ReferenceEquals(ins, this))
        {
            World.DestroyImmediate(Owner);
            return;
        }
        ins = this;
    }

    protected override void OnDisabled() => switchIndex = 0;
}
