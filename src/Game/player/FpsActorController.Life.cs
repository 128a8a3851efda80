namespace Game.Player;

// The soldier's life as the player sees it: hits, death, the loadout screen and deploying.
public partial class FpsActorController
{
    public override void ReceivedDamage(float damage, float balanceDamage, Vector3 point, Vector3 direction, Vector3 force)
    {
        TakeDamageEffect.Play(playerTeam);
        var rig = fpParent;
        if (balanceDamage > 5f && rig.Exists())
            rig.ApplyScreenshake(balanceDamage / 6f, (int)MathF.Ceiling(balanceDamage / 20f));
        if (damage > 5f && rig.Exists())
            rig.KickCamera(new Vector3(Rng.Range(5f, 10f), Rng.Range(-10f, 10f), Rng.Range(-5f, 5f)));
        if (balanceDamage > 50f) Deafen();
        ShowDamageDirection(damage, balanceDamage, direction);
    }

    /// <summary>Where the hit came from, as an angle around the screen's centre (0 straight ahead).</summary>
    public float DamageIndicatorAngle(Vector3 direction)
    {
        var camera = ActiveCamera;
        var local = camera != null ? camera.Transform.InverseTransformDirection(-direction) : -direction;
        return MathF.Atan2(local.Z, local.X) * Mathx.Rad2Deg - 90f;
    }

    public override void Die()
    {
        AdMgrHelper.ShowBanner(0);
        AdMgrHelper.ShowInterstitial(0);
        var app = RunForever.ins;
        if (app.Exists()) app.ShowFullAdIfAllow();
        if (actor.Exists() && actor.HasControl) PlayerOperation.Die();
        ThirdPersonCamera();
        UpdateThirdPersonCamera(true);
        // Online the battle server orders the respawn; offline the player redeploys from the screen.
        if (!BattleServer.isnetwork) CallLater(nameof(OpenLoadoutWhileDead), DEATH_TO_LOADOUT_TIME);
    }

    public override void SpawnAt(Vector3 position)
    {
        if (BattleServer.isnetwork && !hassend)
        {
            SendCustom(MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.game_self_has_create));
            hassend = true;
        }
        var scenery = SceneryCamera.instance;
        if (scenery.Exists() && scenery.camera != null) scenery.camera.Enabled = false;
        EnableInput();
        Transform.Position = position + new Vector3(0f, CapsuleHeight() / 2f, 0f);
        if (controller != null)
        {
            controller.ResetVelocity();
            controller.SetMouseEnabled(true);
        }
        FirstPersonCamera();
        ForceEndCrouch();
    }

    public override void ApplyRecoil(Vector3 impulse)
    {
        var rig = fpParent;
        if (!rig.Exists()) return;
        rig.ApplyRecoil(impulse);
        ApplyWeaponSnap(rig);
    }

    /// <summary>
    /// Moves the rig to the nearest capture point the player's team owns, or to the first one when
    /// it owns none. A level without capture points leaves the rig where it is.
    /// </summary>
    public void ReLife()
    {
        var parent = World.Find(CAPTURE_POINT_PARENT_NAME);
        if (parent == null)
        {
            Log.Warning($"FpsActorController: the level has no \"{CAPTURE_POINT_PARENT_NAME}\" object; the player stays where he is.");
            return;
        }
        var points = CapturePoints(parent);
        if (points.Length == 0)
        {
            Log.Warning($"FpsActorController: \"{CAPTURE_POINT_PARENT_NAME}\" holds no capture point; the player stays where he is.");
            return;
        }
        int team = actor.Exists() ? actor.team : playerTeam;
        var here = Transform.Position;
        SpawnPoint? nearest = null;
        float best = float.PositiveInfinity;
        foreach (var point in points)
        {
            if (point.owner != team) continue;
            float d = Vector3.DistanceSquared(point.Transform.Position, here);
            if (d < best)
            {
                best = d;
                nearest = point;
            }
        }
        Transform.Position = (nearest ?? points[0]).Transform.Position;
    }

    public void OpenLoadout()
    {
        LoadoutUi.Show();
        controller?.SetMouseEnabled(false);
    }

    public void CloseLoadout()
    {
        LoadoutUi.Hide();
        controller?.SetMouseEnabled(true);
    }

    public void OpenLoadoutWhileDead()
    {
        if (actor.Exists() && actor.dead) OpenLoadout();
    }

    /// <summary>Kept as a pair with <see cref="Undeafen"/>; neither changes what is heard.</summary>
    public void Deafen()
    {
        CancelCall(nameof(Undeafen));
        CallLater(nameof(Undeafen), DEAFEN_TIME);
    }

    public void Undeafen()
    {
    }

    /// <summary>Hands a battle message to the battle server's reliable link; without a session it is dropped.</summary>
    private static void SendCustom(MsgStream msg)
    {
        var session = BattleServer.ins;
        if (session.Exists()) session.Send(msg);
        else msg.Dispose();
    }
}
