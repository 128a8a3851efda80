namespace Game.Net;

public sealed partial class SyncablePlayer
{
    /// <summary>Between the killer's id and the victim's in the kill text.</summary>
    public const string KILLED_TEXT = "击败";

    public const float KILL_TEXT_SECONDS = 1f;

    /// <summary>The driver of this player's soldier; looked up again while missing.</summary>
    [NonSerialized] public ActorController? controller;

    protected override void OnWake() => controller = GetComponent<ActorController>();

    /// <summary>The server's verdict on a hit: new health, blood, a death with its score, and the local player's HUD.</summary>
    public void SyncTakeDamage(int damage_type, SyncablePlayer? killer, float damage, int health, Vector3 direction) =>
        ApplyDamageAnswer(killer, damage, health);

    /// <summary>The server's verdict on an explosion: the same as a hit, without a direction.</summary>
    public void SyncCustomExplode(SyncablePlayer? killer, float damage, int health) => ApplyDamageAnswer(killer, damage, health);

    /// <summary>A grenade killed this player: no blood, no score, no text.</summary>
    public void SyncGrandadeExplode()
    {
        var actor = Soldier();
        if (actor == null) return;
        actor.health = 0f;
        actor.Die(Vector3.Zero);
        if (actor.HasControl) ShowOnHud(actor, 0f, 1f);
    }

    private void ApplyDamageAnswer(SyncablePlayer? killer, float damage, int health)
    {
        var actor = Soldier();
        if (actor == null) return;
        if (!float.IsFinite(damage))
        {
            Log.Warning($"SyncablePlayer {id}: ignored a damage answer of {damage}.");
            return;
        }
        bool local = actor.HasControl;
        if (local) TakeDamageEffect.Play(actor.team);

        // A late answer for a soldier already dead must not kill or score him twice.
        bool wasAlive = !actor.dead;
        actor.health = health;

        var at = local ? actor.Position() : mPositionEnd;
        actor.ShedBloodDropsMoving(Actor.BloodDropsFor(damage), at, Transform.Forward);

        if (health <= 0 && wasAlive)
        {
            actor.Die(Vector3.Zero);
            ScoreKill(killer, actor);
        }

        if (local) ShowOnHud(actor, MathF.Max(0f, health), Mathx.Clamp01(1.3f - health / Actor.MAX_HEALTH));
    }

    /// <summary>A kill by the local player counts for him: one up for an enemy, one down for a team mate.</summary>
    private void ScoreKill(SyncablePlayer? killer, Actor victim)
    {
        if (!killer.Exists()) return;
        var killerSoldier = killer.Soldier();
        if (killerSoldier == null || !killerSoldier.HasControl) return;
        var registry = ActorManager.instance;
        if (registry.Exists()) registry.m_iLocalPlayerScore += killerSoldier.team == victim.team ? -1 : 1;
        OverlayUi.ShowOverlayText(killer.id + KILLED_TEXT + id, victim.team != 0 ? Color.Red : Color.Blue, KILL_TEXT_SECONDS);
    }

    private static void ShowOnHud(Actor actor, float shownHealth, float vignette)
    {
        var hud = IngameUi.instance;
        if (!hud.Exists()) return;
        hud.SetHealth(shownHealth);
        hud.ShowVignette(vignette, Actor.VIGNETTE_DURATION);
    }

    private Actor? Soldier()
    {
        if (!controller.Exists()) controller = GetComponent<ActorController>();
        var actor = controller.Exists() ? controller.actor : null;
        return actor.Exists() ? actor : null;
    }
}
