namespace Game.Player;

// What the soldier asks its driver, answered from the touch controls.
public partial class FpsActorController
{
    public const float HELICOPTER_YAW_GAIN = 20f;
    public const float HELICOPTER_PITCH_GAIN = 30f;

    public override Vector3 FacingDirection() => fpCamera != null ? fpCamera.Transform.Forward : Transform.Forward;

    public override bool UseMuzzleDirection() => true;

    public override Vector3 Velocity() => controller != null ? controller.Velocity() : Vector3.Zero;

    public override bool OnGround() => controller != null && controller.OnGround();

    public override bool ProjectToGround() => false;

    public override Vector3 SwimInput()
    {
        if (tpCamera == null) return Vector3.Zero;
        var t = tpCamera.Transform;
        return t.Forward * PlayerOperation.StickY + t.Right * PlayerOperation.StickX;
    }

    public override Vector2 BoatInput() => CarInput();

    public override Vector2 CarInput() => new(PlayerOperation.StickX, PlayerOperation.StickY);

    public override Vector4 HelicopterInput()
    {
        var look = Aiming() ? Vector2.Zero : inputTmpForHelicopter;
        return new Vector4(PlayerOperation.StickX, PlayerOperation.StickY, HELICOPTER_YAW_GAIN * look.X, HELICOPTER_PITCH_GAIN * look.Y);
    }

    public override float Lean() => IsSprinting() ? 0f : Axes.Get(LEAN_AXIS);

    public override bool Crouch() => PlayerOperation.IsSquatPressed;

    public override bool Aiming() => !LoadoutUi.IsOpen() && PlayerOperation.IsFireStarePressed;

    public override bool Reload() => !LoadoutUi.IsOpen() && PlayerOperation.IsReloadPressed;

    public override bool IsSprinting()
    {
        if (Crouch() || Aiming() || !PlayerOperation.IsRunPressed) return false;
        if (!actor.Exists()) return true;
        var weapon = actor.activeWeapon;
        if (weapon.Exists() && weapon.reloading) return false;
        return !actor.IsSeated();
    }

    public override SpawnPoint? SelectedSpawnPoint()
    {
        var settings = GameManager.instance;
        if (settings.Exists() && settings.spectating) return null;
        if (!LoadoutUi.HasBeenOpen()) return null;
        var point = MinimapUi.SelectedSpawnPoint();
        return point.Exists() && actor.Exists() && point.owner == actor.team ? point : null;
    }

    public override SceneObject? WeaponParent() => weaponParent != null ? weaponParent.Owner : null;

    public override WeaponManager.LoadoutSet? GetLoadout(ActorManager.GameType gameType)
    {
        if (BattleServer.SelectedNetworkMode) return InfantryClassLoadout(BattleServer.SelectedArms);
        var screen = LoadoutUi.instance;
        // Without the loadout screen the player still deploys with what the screen would have offered.
        return screen.Exists() ? screen.loadout : LoadoutUi.DefaultLoadout();
    }

    public override bool IsGroupedUp() => false;

    public override void SwitchedToWeapon(Weapon? weapon) => SetupWeaponFov(weapon);

    public override void DisableInput()
    {
        if (characterController != null) characterController.Enabled = false;
        if (controller != null) controller.inputEnabled = false;
        inputEnabled = false;
    }

    public override void EnableInput()
    {
        if (characterController != null) characterController.Enabled = true;
        if (controller != null) controller.inputEnabled = true;
        inputEnabled = true;
    }

    public override void StartRagdoll() => ThirdPersonCamera();

    /// <summary>
    /// The rig stands up where the body lies: on the ground below the ragdoll's hips, which is
    /// where the ragdoll lays the soldier's object down for the get-up.
    /// </summary>
    public override void GettingUp()
    {
        if (!actor.Exists()) return;
        var hips = actor.ragdoll != null ? actor.ragdoll.HumanBoneTransform(HumanBone.Hips) : null;
        var lying = hips != null ? hips.Position : actor.Position();
        if (Physics.Raycast(lying, -Vector3.UnitY, out var ground, ActiveRaggy.MAX_PROJECTION_DISTANCE)) lying = ground.Point;
        Transform.Position = lying + new Vector3(0f, CapsuleHeight() / 2f, 0f);
        actor.Transform.LocalPosition = actorLocalOrigin;
    }

    public override void EndRagdoll() => FirstPersonCamera();

    /// <summary>
    /// The capsule shrinks around its centre and the rig sinks onto the ground; the soldier below
    /// is raised by as much, so that his feet (and hitboxes) stay on the ground.
    /// </summary>
    public override void StartCrouch()
    {
        float lost = 0f;
        if (characterController != null)
        {
            float before = CapsuleHeight();
            characterController.Height = CROUCH_HEIGHT;
            lost = before - CapsuleHeight();
        }
        crouching = true;
        if (actor.Exists()) actor.parentOffset = actorLocalOrigin + new Vector3(0f, lost / 2f, 0f);
    }

    /// <summary>Stands up only with head room above.</summary>
    public override bool EndCrouch()
    {
        var from = actor.Exists() ? actor.Position() : Transform.Position;
        if (Physics.SphereCast(from, UNCROUCH_SPHERECAST_RADIUS, Vector3.UnitY, out _, UNCROUCH_SPHERECAST_DISTANCE, UNCROUCH_SPHERECAST_MASK))
            return false;
        crouching = false;
        ForceEndCrouch();
        return true;
    }

    /// <summary>
    /// Full height again and the crouch request cleared. The capsule grows around its centre, so
    /// the rig is lifted by the height it gains; a standing capsule is not lifted.
    /// </summary>
    public void ForceEndCrouch()
    {
        if (characterController != null)
        {
            float before = CapsuleHeight();
            characterController.Height = STAND_HEIGHT;
            float gained = CapsuleHeight() - before;
            if (gained > 0f)
            {
                Transform.Position += new Vector3(0f, gained / 2f, 0f);
                if (actor.Exists())
                {
                    actor.parentOffset = actorLocalOrigin;
                    actor.Transform.LocalPosition = actorLocalOrigin;
                }
            }
        }
        InputSquat.ForceEnd();
    }

    /// <summary>The capsule's true height: never less than its width.</summary>
    private float CapsuleHeight() =>
        characterController != null ? MathF.Max(characterController.Height, 2f * characterController.Radius) : STAND_HEIGHT;
}
