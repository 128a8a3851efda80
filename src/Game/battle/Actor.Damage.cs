namespace Game.Battle;

public partial class Actor
{
    /// <summary>One drop per 10 points of damage, at most this many: the drop pool holds no more.</summary>
    public const int MAX_BLOOD_DROPS = 30;

    public const float BLOOD_DROP_SPEED_FACTOR = 0.1f;
    public const float MAX_BLOOD_DROP_SPEED = 5f;
    public const float VIGNETTE_DURATION = 6f;
    public const float FLINCH_RANGE = 2f;

    /// <summary>Damage type of the online damage report: a hit through Damage.</summary>
    public const int DAMAGE_TYPE_HIT = 1;

    /// <summary>Damage type of the online damage report: a melee blow.</summary>
    public const int DAMAGE_TYPE_MELEE = 2;

    public override bool Damage(float healthDamage, float balanceDamage, bool piercing, Vector3 point, Vector3 direction,
        Vector3 impactForce, Actor? firer, int mask) =>
        TakeDamage(new ActorHit(healthDamage, balanceDamage, piercing, point, direction, impactForce, firer, mask));

    public override bool Damage(float healthDamage, float balanceDamage, bool piercing, Vector3 point, Vector3 direction,
        Vector3 impactForce, Actor? firer, int mask, bool isHead, KillType.killType kT) =>
        TakeDamage(new ActorHit(healthDamage, balanceDamage, piercing, point, direction, impactForce, firer, mask)
        {
            WithKillInfo = true,
            IsHead = isHead,
            KillKind = kT,
        });

    /// <summary>
    /// A hitbox entered a kill zone: a piercing hit with no firer, so nobody is credited and no
    /// kill text shows. Online the machine of the soldier's own player reports it, as the firer's
    /// machine reports any other hit, and the server's verdict decides. Each hitbox's contact is a hit.
    /// </summary>
    public bool KillZoneHit(Vector3 zonePosition)
    {
        if (!BattleServer.isnetwork)
        {
            return Damage(Hitbox.KILL_ZONE_DAMAGE, 0f, true, zonePosition, Vector3.One, Vector3.One, null, 0);
        }
        return TakeDamage(new ActorHit(Hitbox.KILL_ZONE_DAMAGE, 0f, true, zonePosition, Vector3.One, Vector3.One, null, 0)
        {
            VictimReports = HasControl,
        });
    }

    private bool TakeDamage(in ActorHit hit)
    {
        if (HasControl && !aiControlled && SuperKey.IsTakeDamage) return false;
        if (!float.IsFinite(hit.HealthDamage) || !float.IsFinite(hit.BalanceDamage))
        {
            Log.Warning($"Actor {id}: ignored a hit with damage {hit.HealthDamage} and balance damage {hit.BalanceDamage}.");
            return false;
        }
        bool enclosed = IsEnclosed();
        if ((enclosed && !hit.Piercing) || dead) return false;
        var firer = hit.Firer.Exists() ? hit.Firer : null;

        int drops = BloodDropsFor(hit.HealthDamage);

        if (!BattleServer.isnetwork)
        {
            controller?.ReceivedDamage(hit.HealthDamage, hit.BalanceDamage, hit.Point, hit.Direction, hit.ImpactForce);
            health -= hit.HealthDamage;
            if (hit.WithKillInfo && hit.HealthDamage > 0f && firer != null && !firer.aiControlled) ShowDamageNumber(hit.HealthDamage);
            if (!enclosed) LowerBalance(hit.BalanceDamage);
            ShedBloodDrops(drops, hit.Point, hit.ImpactForce);

            if (health <= 0f)
            {
                Die(hit.ImpactForce);
                killer = firer;
                if (firer != null) ShowKillTexts(firer, hit.IsHead, hit.KillKind);
            }
            else
            {
                React(hit.ImpactForce, !hit.WithKillInfo && HasControl && !aiControlled);
            }

            if (!aiControlled)
            {
                var hud = IngameUi.instance;
                if (hud.Exists())
                {
                    hud.SetHealth(MathF.Max(0f, health));
                    hud.ShowVignette(Mathx.Clamp01(1.3f - health / MAX_HEALTH), VIGNETTE_DURATION);
                }
            }
            return true;
        }

        if ((firer != null && firer.HasControl) || hit.VictimReports)
        {
            ReportHit(hit, DAMAGE_TYPE_HIT, enclosed, drops);
            return true;
        }

        // Online the server decides what a hit by someone else did; only the blood shows here.
        ShedBloodDrops(drops, hit.Point, hit.ImpactForce);
        return true;
    }

    /// <summary>A melee blow online: only the machine whose player swung reports it.</summary>
    public bool DamageNetwork(float healthDamage, float balanceDamage, bool piercing, Vector3 point, Vector3 direction,
        Vector3 impactForce, Actor? firer, int mask)
    {
        if (!float.IsFinite(healthDamage) || !float.IsFinite(balanceDamage)) return false;
        bool enclosed = IsEnclosed();
        if ((enclosed && !piercing) || dead) return false;
        if (!BattleServer.isnetwork || !firer.Exists() || !firer.HasControl) return true;
        ReportHit(new ActorHit(healthDamage, balanceDamage, piercing, point, direction, impactForce, firer, mask),
            DAMAGE_TYPE_MELEE, enclosed, BloodDropsFor(healthDamage));
        return true;
    }

    /// <summary>The firing machine reports the hit to the battle server; health waits for its answer.</summary>
    private void ReportHit(in ActorHit hit, int damageType, bool enclosed, int drops)
    {
        controller?.ReceivedDamage(hit.HealthDamage, hit.BalanceDamage, hit.Point, hit.Direction, hit.ImpactForce);
        float h = health;
        if (!enclosed) LowerBalance(hit.BalanceDamage);
        ShedBloodDrops(drops, hit.Point, hit.ImpactForce);
        controller?.sync?.SendTakeDamage(hit.HealthDamage, hit.Direction, hit.Mask, damageType);
        if (h - hit.HealthDamage > 0f) React(hit.ImpactForce, false);
    }

    /// <summary>What a hit that did not kill does: push a ragdoll, nothing off balance, else flinch.</summary>
    private void React(Vector3 impactForce, bool requestAds)
    {
        if (IsRagdolled)
        {
            ApplyRigidbodyForce(impactForce);
        }
        else if (balance < 0f)
        {
            if (requestAds)
            {
                AdMgrHelper.ShowNative(0);
                AdMgrHelper.ShowBanner(0);
            }
        }
        else
        {
            Hurt(Rng.Range(-FLINCH_RANGE, FLINCH_RANGE));
        }
    }

    private void LowerBalance(float balanceDamage) => balance = MathF.Max(balance - balanceDamage, MIN_BALANCE);

    private bool IsEnclosed() => seat != null && seat.enclosed;

    /// <summary>One drop per started 10 points of damage, none for no damage, never more than the pool holds.</summary>
    public static int BloodDropsFor(float healthDamage)
    {
        if (!(healthDamage > 0f)) return 0;
        float drops = MathF.Ceiling(healthDamage / 10f);
        return drops >= MAX_BLOOD_DROPS ? MAX_BLOOD_DROPS : (int)drops;
    }

    /// <summary>Sheds blood drops in the team's colour; the count is capped however large the damage.</summary>
    public void ShedBloodDrops(int drops, Vector3 point, Vector3 impactForce) =>
        ShedBloodDropsMoving(drops, point, Mathx.ClampMagnitude(impactForce * BLOOD_DROP_SPEED_FACTOR, MAX_BLOOD_DROP_SPEED));

    /// <summary>Sheds blood drops that start with a given velocity; capped like every shedding.</summary>
    public void ShedBloodDropsMoving(int drops, Vector3 point, Vector3 baseVelocity)
    {
        drops = Math.Clamp(drops, 0, MAX_BLOOD_DROPS);
        if (drops == 0) return;
        for (int i = 0; i < drops; i++) DecalManager.AllocBloodDrop(point, baseVelocity, team);
    }

    private void ShowDamageNumber(float healthDamage)
    {
        var template = WeaponManager.instance.Exists() ? WeaponManager.instance.popupDamageGo : null;
        if (!template.Exists()) return;
        var number = World.Instantiate(template, Position() + new Vector3(0f, 4f, 0f), Quaternion.Identity);
        var popup = number.GetComponent<PopupDamage>();
        if (popup != null) popup.Value = (int)healthDamage;
    }

    /// <summary>The flinch: the look-at weight dips for 0.6 s.</summary>
    public void Hurt(float x)
    {
        if (fallenOver || dead) return;
        SetFloat("hurt x", x);
        animator?.SetTrigger("hurt");
        hurtAction.Start();
    }

    /// <summary>Has no effect; kept for the callers that ram soldiers.</summary>
    public void KnockOver(Vector3 force)
    {
    }

    public void ApplyRigidbodyForce(Vector3 force)
    {
        var body = ragdoll?.MainRigidbody();
        body?.AddForce(force, ForceMode.Impulse);
    }
}
