using System.Collections;

namespace Game.Battle;

public partial class Actor
{
    public const string KILLED_BY_YOU_TEXT = "你   击败了   ";
    public const string KILLED_YOU_TEXT = "   击败了   你";
    public const float KILL_TEXT_DURATION = 1f;
    public const string THIRD_PERSON_CAMERA_NAME = "Third Person Camera";
    public const string RESPAWN_COUNTDOWN_NAME = "RelifeTimeUI";
    public const string PLAYER_TAG = "Player";
    public const float KILLER_CAMERA_MOVE_TIME = 1f;
    public const float KILLER_CAMERA_HOLD_TIME = 2f;
    public const float KILLER_CAMERA_DISTANCE = 5f;

    /// <summary>Death: weapons dropped, out of any seat, limp ragdoll, off the alive list, a point for the other team.</summary>
    public void Die(Vector3 impactForce)
    {
        // A second death of a dead soldier would score and ragdoll again.
        if (dead) return;
        killer = null;

        var position = Position();
        SetBool("dead", true);

        for (int slot = 0; slot < weapons.Length; slot++)
        {
            var weapon = weapons[slot];
            if (weapon.Exists()) DropWeapon(weapon);
            weapons[slot] = null;
        }
        activeWeapon = null;

        if (IsSeated()) LeaveSeat(false);

        deathTimestamp = Clock.TimeAsDouble;
        fallAction.Stop();
        getupAction.Stop();

        controller?.Die();
        controller?.DisableInput();

        if (animator != null) animator.Enabled = false;
        if (ragdoll != null)
        {
            ragdoll.SetDrive(RAGDOLL_DEAD_DRIVE_SPRING, RAGDOLL_DEAD_DRIVE_DAMPING);
            ragdoll.Ragdoll(controller != null ? controller.Velocity() : Vector3.Zero);
        }
        ApplyRigidbodyForce(impactForce);

        dead = true;

        if (IsLocalPlayer)
        {
            var hud = IngameUi.instance;
            if (hud.Exists()) hud.Hide();
        }

        ActorManager.SetDead(this);
        PathfindingManager.RegisterDeath(position);

        if (team == 0 || team == 1) ScoreUi.AddScore(team == 1 ? 1 : 0, team == 0 ? 1 : 0);

        var rig = Transform.Parent;
        if (rig != null && rig.CompareTag(PLAYER_TAG)) StartRespawnCountdown();
    }

    private static void StartRespawnCountdown()
    {
        // The countdown's object waits switched off, so it is looked up among inactive objects too.
        foreach (var countdown in World.FindAll<RelifeTime>(true))
        {
            if (countdown.Owner.Name != RESPAWN_COUNTDOWN_NAME) continue;
            countdown.StartDao();
            return;
        }
    }

    /// <summary>The texts of an offline kill by a firer: overlay texts for the local player, a kill-feed entry always.</summary>
    private void ShowKillTexts(Actor firer, bool isHead, KillType.killType kT)
    {
        if (firer.IsLocalPlayer) OverlayUi.ShowOverlayText(KILLED_BY_YOU_TEXT + id, Color.White, KILL_TEXT_DURATION);
        if (IsLocalPlayer)
        {
            OverlayUi.ShowOverlayText(firer.id + KILLED_YOU_TEXT, Color.White, KILL_TEXT_DURATION);
            if (firer.health > 0f) StartKillerCamera(firer);
        }
        OverlayUi.CreateKillText(this, firer, isHead, kT);
    }

    private void StartKillerCamera(Actor firer)
    {
        var camera = Transform.FindDeep(THIRD_PERSON_CAMERA_NAME) ?? Transform.Root.FindDeep(THIRD_PERSON_CAMERA_NAME);
        if (camera == null) return;
        StartRoutine(KillerCamera(camera, firer));
    }

    /// <summary>Shows the local player who killed him: a 1 s move towards the killer, 2 s on him, then back.</summary>
    private IEnumerator KillerCamera(Transform camera, Actor firer)
    {
        var savedParent = camera.Parent;
        var savedPosition = camera.Position;
        var savedEuler = camera.EulerAngles;

        var firerPosition = firer.Position();
        camera.LookAt(firerPosition);

        var move = Tween.Move(camera, KillerCameraPoint(Position(), firerPosition), KILLER_CAMERA_MOVE_TIME);
        yield return new WaitWhile(() => move.IsActive);

        if (!camera.Exists()) yield break;
        if (firer.Exists())
        {
            camera.LookAt(firer.Position());
            camera.SetParent(firer.Transform);
            camera.LookAt(firer.Position());
        }

        yield return new WaitSeconds(KILLER_CAMERA_HOLD_TIME);

        if (!camera.Exists()) yield break;
        camera.Position = savedPosition;
        camera.SetParent(savedParent.Exists() ? savedParent : null);
        camera.EulerAngles = savedEuler;
    }

    /// <summary>
    /// About 5 m from the firer towards the point 5 m above the victim. The step is scaled by the
    /// distance between the two, which is zero when the killer stands where the victim fell: then
    /// the camera goes straight above the firer instead of nowhere.
    /// </summary>
    public static Vector3 KillerCameraPoint(Vector3 victim, Vector3 firer)
    {
        var toVictim = victim - firer;
        float distance = toVictim.Length();
        var above = victim + new Vector3(0f, KILLER_CAMERA_DISTANCE, 0f) - firer;
        if (distance < Mathx.ZeroLength) return firer + new Vector3(0f, KILLER_CAMERA_DISTANCE, 0f);
        return firer + KILLER_CAMERA_DISTANCE * above / distance;
    }
}
