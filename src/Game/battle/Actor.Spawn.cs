namespace Game.Battle;

public partial class Actor
{
    /// <summary>Brings the soldier to life at a position: fresh health, weapons and animation.</summary>
    public void SpawnAt(Vector3 position)
    {
        if (!BattleServer.SelectedNetworkMode && autoMoveActor) PlaceAt(position);
        if (isRemote)
        {
            PlaceAt(position);
            // The remote copy must not glide from where it died.
            if (controller?.sync != null) controller.sync.mPositionEnd = position;
        }

        SpawnLoadoutWeapons();

        if (seat != null)
        {
            seat.OccupantLeft();
            seat = null;
        }

        if (ik != null)
        {
            ik.turnBody = true;
            ik.weight = 1f;
        }
        fallenOver = false;
        if (animator != null) animator.Enabled = true;
        SetLayerWeight(RAGDOLL_ANIMATION_LAYER, 0f);
        animator?.SetTrigger("reset");
        ragdoll?.SetDrive(RAGDOLL_DRIVE_SPRING, RAGDOLL_DRIVE_DAMPING);

        health = MAX_HEALTH;
        balance = MAX_BALANCE;
        var armour = weapons[3];
        if (armour.Exists() && armour.entry != null && armour.entry.name == BODY_ARMOUR_ENTRY) health = ARMOURED_HEALTH;

        dead = false;
        // The clock of the full update stood still while dead: the first step must not cover that time.
        lastUpdate = Clock.Time;
        ragdoll?.StopRagdoll();
        controller?.EnableInput();
        controller?.SpawnAt(position);
        needsResupply = false;
        SetBool("dead", false);
        SetBool("seated", false);

        if (HasControl && IsLocalPlayer)
        {
            var hud = IngameUi.instance;
            if (hud.Exists())
            {
                hud.Show();
                hud.SetHealth(MathF.Max(0f, health));
            }
        }

        ActorManager.SetAlive(this);
    }

    private void PlaceAt(Vector3 position)
    {
        if (rigidbody != null) rigidbody.Position = position;
        else Transform.Position = position;
    }
}
