namespace Game.Player;

// Fire: the fire button, auto fire at enemies in the crosshair, and shots fired by lifting a finger.
public partial class FpsActorController
{
    public const float AUTO_SHOT_RANGE = 200f;
    public const float AIMED_AUTO_SHOT_RANGE = 1000f;
    public const string SIGHT_CANVAS_NAME = "CanvasSight";
    public const string FRONT_SIGHT_NAME = "front sight";
    public const string SIGHT_TEXT_NAME = "Text";

    [NonSerialized] private Image? frontSight;
    [NonSerialized] private Text? sightText;

    public override bool Fire()
    {
        // A pending pulse waits while fire is refused.
        if (IngameMenuUi.IsOpen() || IsSprinting() || !sprintCannotFireAction.TrueDone() || LoadoutUi.IsOpen()) return false;
        if (AutoShot)
        {
            AutoShot = false;
            return true;
        }
        return InputFire.IsPressed;
    }

    private void AutoFireStep()
    {
        var canvas = InputCancasRoot.ins;
        if (canvas.Exists() && canvas.IsAutoShot) AutoFireTest();
        else AutoShot = false;
    }

    /// <summary>Once per the weapon's auto-fire interval, a living enemy in the crosshair arms one shot.</summary>
    private void AutoFireTest()
    {
        autoShotTime += Clock.DeltaTime;
        if (!InputCancasRoot.ins.Exists() || !actor.Exists()) return;
        var weapon = actor.activeWeapon;
        if (!weapon.Exists() || !weapon.configuration.autoFireSuport) return;
        if (!(autoShotTime > weapon.configuration.autoFireInterval)) return;
        autoShotTime = 0f;
        if (SightRay(weapon, out var hit) && EnemyAt(hit) != null) AutoShot = true;
    }

    /// <summary>With a fire-on-release weapon aimed, a finger on the look pad arms a shot and lifting it fires.</summary>
    private void FireOnReleaseTest()
    {
        var canvas = InputCancasRoot.ins;
        if (!canvas.Exists() || canvas.IsAutoShot || !actor.Exists()) return;
        var weapon = actor.activeWeapon;
        if (!weapon.Exists() || weapon.reloading || !weapon.configuration.ConfigFireOnTouchUp) return;
        bool aimHeld = PlayerOperation.IsFireStarePressed;
        if (aimHeld && InputAimerAixs.IsTouch)
        {
            stareSwitch = true;
            return;
        }
        if (stareSwitch && aimHeld) AutoShot = true;
        stareSwitch = false;
    }

    /// <summary>The crosshair turns red and names an enemy it rests on, white over anything else.</summary>
    private void SightStep()
    {
        if (!InputCancasRoot.ins.Exists() || !actor.Exists()) return;
        var weapon = actor.activeWeapon;
        if (!weapon.Exists() || !SightRay(weapon, out var hit)) return;
        FindSight();
        var enemy = EnemyAt(hit);
        if (frontSight.Exists()) frontSight.Color = enemy != null ? Color.Red : Color.White;
        if (sightText.Exists()) sightText.Value = enemy != null ? enemy.id : "";
    }

    private bool SightRay(Weapon weapon, out RayHit hit)
    {
        float range = PlayerOperation.IsFireStarePressed ? AIMED_AUTO_SHOT_RANGE : AUTO_SHOT_RANGE;
        var direction = Mathx.SafeNormalize(FacingDirection());
        return Physics.Raycast(weapon.MuzzlePosition(), direction, out hit, range, autoShotMask);
    }

    /// <summary>The living soldier of another team whose object the hit belongs to, if any.</summary>
    private Actor? EnemyAt(in RayHit hit)
    {
        var root = hit.Collider.Transform.Root.Owner;
        var target = root.GetComponentInChildren<Actor>(true);
        if (!target.Exists() || !actor.Exists()) return null;
        return target.team != actor.team && target.health > 0f ? target : null;
    }

    private void FindSight()
    {
        if (frontSight.Exists() && sightText.Exists()) return;
        var canvas = World.Find(SIGHT_CANVAS_NAME);
        if (canvas == null) return;
        frontSight = canvas.Transform.FindDeep(FRONT_SIGHT_NAME)?.Owner.GetComponent<Image>();
        sightText = canvas.Transform.FindDeep(SIGHT_TEXT_NAME)?.Owner.GetComponent<Text>();
    }
}
