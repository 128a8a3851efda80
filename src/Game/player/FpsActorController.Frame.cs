namespace Game.Player;

// The local player's frame: touch controls in, mover input and soldier answers out.
public partial class FpsActorController
{
    public const string LOADOUT_BUTTON = "Loadout";
    public const string USE_BUTTON = "Use";
    public const string LEAN_AXIS = "Lean";
    public const string WHEEL_AXIS = "Mouse ScrollWheel";

    protected override void OnFrame()
    {
        // Online the F8 key asks the server to let the soldier out of any seat, whatever the timers say.
        if (Keys.Pressed(KeyCode.F8) && BattleServer.ins.Exists()) SendLeaveVehicle();
        AutoFireStep();
        FireOnReleaseTest();
        SightStep();

        var look = InputAimerAixs.GetAixsDelta;
        inputTmpForHelicopter = look;

        float speedScale = actor.Exists() && !actor.aiControlled && actor.HasControl && SuperKey.IsFastMovement ? FAST_MOVEMENT_SCALE : 1f;
        bool sprinting = IsSprinting();
        if (controller != null)
        {
            controller.SetPlayerInput(PlayerOperation.StickX, PlayerOperation.StickY, look.X, look.Y, PlayerOperation.IsJumpPressed, speedScale);
            controller.sprinting = sprinting;
        }
        // A jump press is used once; online the next status still reports it.
        if (PlayerOperation.IsJumpPressed && sync.Exists()) sync.NoteJumpPress();
        PlayerOperation.IsJumpPressed = false;
        if (sprinting) sprintCannotFireAction.Start();

        var rig = fpParent;
        if (rig.Exists()) rig.lean = Lean();
        controller?.SetMouseSensitivityMultiplier(LookSensitivity(), false);
        bool aiming = actor.Exists() && actor.IsAiming();
        if (rig.Exists())
        {
            if (aiming) rig.Aim();
            else rig.StopAim();
        }

        if (mouseViewLocked) PilotLook(aiming);

        if (InputButtons.Pressed(LOADOUT_BUTTON))
        {
            if (LoadoutUi.IsOpen()) CloseLoadout();
            else OpenLoadout();
        }

        // A developer key: it would let a player kill himself at will online and in release builds.
        if (DeveloperControls.Allowed && Keys.Pressed(KeyCode.K)) DamageSelf();

        if (inputEnabled) SwitchStep();
        SeatStep();
    }

    /// <summary>The look sensitivity option, scaled down further while aiming a fine scope.</summary>
    public float LookSensitivity()
    {
        var options = OptionsUi.GetOptions();
        bool fineAim = actor.Exists() && actor.IsAiming() && actor.HasUnholsteredWeapon() && AimFov(actor.activeWeapon) < FINE_AIM_FOV;
        return fineAim ? options.sniperMultiplier * options.mouseSensitivity : options.mouseSensitivity;
    }

    /// <summary>A pilot looks around only while aiming; otherwise the view swings back to straight ahead.</summary>
    private void PilotLook(bool aiming)
    {
        controller?.SetMouseEnabled(aiming);
        if (aiming || fpCameraParent == null) return;
        fpCameraParent.LocalRotation = Mathx.RotateTowards(fpCameraParent.LocalRotation, Quaternion.Identity, CAMERA_RETURN_SPEED * Clock.DeltaTime);
    }

    /// <summary>The developer's self-damage key: a fatal piercing hit from nowhere.</summary>
    private void DamageSelf()
    {
        if (!actor.Exists()) return;
        actor.Damage(SELF_DAMAGE, SELF_DAMAGE, true, actor.CenterPosition(), Vector3.UnitZ, Vector3.Zero, null, 0);
    }
}
