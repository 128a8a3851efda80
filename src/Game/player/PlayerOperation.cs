namespace Game.Player;

/// <summary>
/// What the stick and the held buttons and toggles of the touch controls say; the local player's
/// controller asks here for those, and reads fire, the look pad and the weapon-switch request from
/// their widgets. It is a marker component on the touch canvas; every query is class-wide and
/// answers at rest without widgets.
/// </summary>
public sealed class PlayerOperation : Behaviour
{
    public static PlayerOperation? ins;

    static PlayerOperation() => Host.ProcessReset += () => ins = null;

    public static bool IsFirePressed => InputFire.IsPressed;

    /// <summary>A jump press; the controller clears it after each frame's use.</summary>
    public static bool IsJumpPressed
    {
        get => InputJump.IsPressed;
        set => InputJump.IsPressed = value;
    }

    public static bool IsReloadPressed => InputReload.IsPressed;

    public static bool IsFireStarePressed => InputFireStare.isPressed;

    public static bool IsRunPressed => InputRun.IsPressed;

    public static bool IsCreepPressed => InputCreep.IsPressed;

    public static bool IsSquatPressed => InputSquat.IsPressed;

    public static float StickX => InputJoyStick.StickX;

    public static float StickY => InputJoyStick.StickY;

    /// <summary>The local soldier died: the held toggles let go, and the death ad is asked for.</summary>
    public static void Die()
    {
        if (!ins.Exists()) return;
        InputCreep.ForceEnd();
        InputSquat.ForceEnd();
        InputRun.ForceEndStare();
        InputFireStare.ForceEndStare();
        AdMgrHelper.ShowADGeneral(ConfigDyncmicClient.ins.EnableADBattleDie);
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
}
