/*
 * Picks whom a bot fights and where it looks. One coroutine ranks living enemies by distance,
 * tests them one per tick for a usable weapon and for sight, and hands the first that passes to
 * SetTarget, which also seeds the decaying aim error. Another turns a bot without a target to idle
 * directions at random intervals. The two meet in the target field, in targetFacingDirection, and
 * in skipNextScan, which lets the search hold a glance through the next scan. Weapon and sight
 * verdicts are cached per target, so a decision may rest on an answer a few seconds old.
 */
using System.Collections;

namespace Game.AI;

public partial class AiActorController
{
    /// <summary>A fallen-over enemy ranks as if it stood this much farther away.</summary>
    public const float FALLEN_TARGET_EXTRA_DISTANCE = 30f;

    public const float EFFECTIVE_WEAPON_CACHE_TIME = 2f;
    /// <summary>
    /// The sight verdict includes a random roll, so this is also how long a lucky or unlucky roll
    /// stands before the target is tested again.
    /// </summary>
    public const float LINE_OF_SIGHT_CACHE_TIME = 3f;

    /// <summary>Without a face the bot sees from this height above its feet.</summary>
    private static readonly Vector3 FallbackEyeHeight = new(0f, 1.6f, 0f);

    /// <summary>
    /// Rays run from the eye along the feet-to-feet offset, lowered by this much. From an eye 1.6 m
    /// up they arrive about 1.1 m above the target's feet, with up to 0.8 m of vertical scatter
    /// from the spread below.
    /// </summary>
    private static readonly Vector3 SightRayDrop = new(0f, -0.5f, 0f);
    private static readonly Vector3 SightRaySpread = new(0.7f, 0.8f, 0.7f);

    /// <summary>Scratch list of <see cref="PotentialTargets(List{Actor})"/>; empty between calls.</summary>
    private readonly List<TargetRank> targetRanks = new();

    /// <summary>
    /// Highest head count the caches were sized for; it only grows, so a shrinking roster triggers
    /// no work.
    /// </summary>
    private int cachesSizedFor;

    /// <summary>The search pass's candidates, kept across lives.</summary>
    private readonly List<Actor> targetCandidates = new();

    public bool HasTarget() => target.Exists();

    /// <summary>Takes a new target: the best weapon against it, a fresh aim error that decays, no sprint.</summary>
    public void SetTarget(Actor newTarget)
    {
        // Taking the same target again must change nothing: otherwise each search pass would
        // restart the aim error and the bot would never settle its aim.
        if (ReferenceEquals(newTarget, target) || !Alive) return;
        target = newTarget;
        SwitchToEffectiveWeapon(newTarget);

        var d = newTarget.Position() - Soldier.Position();
        float m = d.Length();
        var p = PARAMETERS;
        var s = Mathx.SafeNormalize(Rng.InsideUnitSphere);
        float u = Rng.Range(-1f, 1f);
        // The first term has a random direction and a length proportional to distance; the second
        // slides along the line of sight, as d still carries its full length. On Normal at 50 m
        // that is 0.08 * 50 = 4 m, plus up to 0.06 * 50 = 3 m nearer or farther, over 0.8 + 50 *
        // 0.025 = 2.05 s.
        acquireTargetOffset = s * (p.ACQUIRE_TARGET_OFFSET_PER_METER * m) + u * d * p.ACQUIRE_TARGET_DEPTH_EXTRA_OFFSET_PER_METER;
        acquireTargetAction.StartLifetime(p.ACQUIRE_TARGET_DURATION_BASE + m * p.ACQUIRE_TARGET_DURATION_PER_METER);
        sprintAction.Stop();
    }

    public void DropTarget()
    {
        target = null;
        // A dead or fallen bot loses the target but keeps its weapon selection.
        if (Alive && !Soldier.fallenOver) SwitchToPrimaryWeapon();
    }

    public void LookAt(Vector3 position)
    {
        if (actor.Exists()) LookDirection(position - Soldier.Position());
    }

    public void LookDirection(Vector3 direction)
    {
        // A zero or non-finite direction defines no rotation, so the previous facing stays.
        if (direction != Vector3.Zero && IsFinite(direction)) targetFacingDirection = Mathx.LookRotation(direction, Vector3.UnitY);
    }

    public void MarkTakingFireFrom(Vector3 direction)
    {
        takingFireDirection = direction;
        takingFireAction.Start();
    }

    public bool IsTakingFire() => !takingFireAction.TrueDone();

    /// <summary>Turns a bot without a target towards where the hit came from.</summary>
    public override void ReceivedDamage(float damage, float balanceDamage, Vector3 point, Vector3 direction, Vector3 force)
    {
        // The hit direction is followed 10 m back from the point of impact, so the small offset
        // between that point and the bot's own position hardly skews the turn.
        if (!HasTarget()) LookAt(point - 10f * direction);
    }

    /// <summary>Any loaded or spare weapon that works against the target's kind at its range; cached 2 s per target.</summary>
    public bool HasEffectiveWeaponAgainst(Actor targetActor) => HasEffectiveWeaponAgainst(targetActor, null);

    /// <param name="own">The bot's position, when the caller has it at hand already.</param>
    private bool HasEffectiveWeaponAgainst(Actor targetActor, Vector3? own)
    {
        float now = Clock.Time;
        // Range, ammo and target type are not rechecked while the entry lasts, and own matters
        // only on a miss.
        if (HasEffectiveWeaponAgainstCache.TryGetValue(targetActor, out var entry) && now - entry.time <= EFFECTIVE_WEAPON_CACHE_TIME)
            return entry.val;
        bool val = ComputeHasEffectiveWeapon(targetActor, own);
        HasEffectiveWeaponAgainstCache.Set(targetActor, new CacheInfo { time = now, val = val });
        return val;
    }

    private bool ComputeHasEffectiveWeapon(Actor t, Vector3? own)
    {
        if (!actor.Exists()) return false;
        float range = Vector3.Distance(own ?? Soldier.Position(), t.Position());
        var type = t.GetTargetType();
        foreach (var weapon in Soldier.weapons)
        {
            // One weapon has to meet all the conditions itself; ammo in one and range in another
            // do not add up.
            if (weapon.Exists() && weapon.HasAnyAmmo() && weapon.EffectivenessAgainst(type) != Weapon.Effectiveness.No
                && weapon.EffectiveAtRange(range))
                return true;
        }
        return false;
    }

    /// <summary>Alive enemies the bot could fight, nearest first; a fallen one ranks 30 m farther.</summary>
    public List<Actor> PotentialTargets()
    {
        var result = new List<Actor>();
        PotentialTargets(result);
        return result;
    }

    /// <summary>Fills the list with <see cref="PotentialTargets()"/>; equal ranks keep the registry's order.</summary>
    public void PotentialTargets(List<Actor> result)
    {
        result.Clear();
        if (!Alive) return;
        var soldier = Soldier;
        // The enemy team is computed as 1 - team, which is meaningful only for teams 0 and 1.
        if (soldier.team != 0 && soldier.team != 1) return;
        if (soldier.seat != null && soldier.seat.vehicle.Exists() && soldier.seat.vehicle.burning) return;

        SizeCachesForEveryone();
        var keyed = targetRanks;
        keyed.Clear();
        var own = soldier.Position();
        foreach (var enemy in ActorManager.AliveActorsOnTeam(1 - soldier.team))
        {
            if (!enemy.Exists() || !HasEffectiveWeaponAgainst(enemy, own)) continue;
            // A fallen enemy at 10 m gets key 40 and so ranks behind a standing one at 35 m.
            float key = Vector3.Distance(enemy.Position(), own) + (enemy.fallenOver ? FALLEN_TARGET_EXTRA_DISTANCE : 0f);
            // The running count records arrival order as a tie-breaker, because List.Sort is not
            // stable.
            keyed.Add(new TargetRank(enemy, key, keyed.Count));
        }
        keyed.Sort(TargetRank.Compare);
        foreach (var rank in keyed) result.Add(rank.Actor);
        keyed.Clear();
    }

    /// <summary>
    /// Gives the per-target caches room for every soldier of the match at once, so that they do
    /// not grow step by step while the bot meets the enemies one by one.
    /// </summary>
    private void SizeCachesForEveryone()
    {
        int everyone = ActorManager.instance.Exists() ? ActorManager.instance.actors?.Count ?? 0 : 0;
        if (everyone <= cachesSizedFor) return;
        cachesSizedFor = everyone;
        HasEffectiveWeaponAgainstCache.EnsureCapacity(everyone);
        cache_true.EnsureCapacity(everyone);
        cache_false.EnsureCapacity(everyone);
        targetRanks.EnsureCapacity(everyone);
        targetCandidates.EnsureCapacity(everyone);
    }

    /// <summary>The chance-based line-of-sight test, cached 3 s per target and mode.</summary>
    public bool CanSeeActor(Actor t, bool considerFov)
    {
        // The modes need separate tables: a target behind the bot can pass without the
        // field-of-view test and fail with it.
        var table = considerFov ? cache_true : cache_false;
        float now = Clock.Time;
        if (table.TryGetValue(t, out var entry) && now - entry.time < LINE_OF_SIGHT_CACHE_TIME) return entry.val;
        bool val = ComputeCanSee(t, considerFov);
        table.Set(t, new CacheInfoType<bool> { val = val, time = now });
        return val;
    }

    private bool ComputeCanSee(Actor t, bool considerFov)
    {
        if (!actor.Exists()) return false;
        var d = t.Position() - Soldier.Position();
        float dist = d.Length();
        float dot = Vector3.Dot(Mathx.SafeNormalize(d), FacingDirection());

        // The chance stays 1 for the current target and in clear weather, so fog can hide only
        // somebody the bot is not already fighting.
        float chance = 1f;
        if ((!HasTarget() || !ReferenceEquals(t, target)) && RenderSettings.Fog)
        {
            float fog = MathF.Exp(-MathF.Pow(dist * RenderSettings.FogDensity, 2f));
            // With distance times density at 0.5, fog is about 0.78 and a target dead ahead gets
            // 0.61. Standing still squares that to 0.37, while a highlight doubles it past 1.
            // Behind the bot dot is negative, so the roll fails even for a highlighted target.
            chance = dot * fog * fog;
            if (t.IsHighlighted()) chance *= 2f;
            else if (t.StandingStill()) chance *= chance;
            chance *= PARAMETERS.VISIBILITY_MULTIPLIER;
        }
        if (t.seat != null && t.seat.vehicle.Exists()) chance *= VehicleBotUse.SpotChanceMultiplier(t.seat.vehicle);

        if (!(chance > Rng.Value)) return false;
        // A dot of 0.1 is about 84 degrees off the facing direction, so nearly the whole front
        // half counts as in view.
        if (considerFov && !(dot > FOV_MIN_DOT) && !t.IsHighlighted()) return false;

        var eye = eyeTransform;
        var origin = eye.Exists() ? eye.Position - 0.2f * eye.Right : Soldier.Position() + FallbackEyeHeight;
        // Beyond 500 m only the first 500 m are checked for obstacles.
        float length = Math.Clamp(dist, 1f, 500f);
        for (int i = 0; i < CAN_SEE_RAYCAST_SAMPLES; i++)
        {
            var r = Rng.InsideUnitSphere * SightRaySpread;
            var direction = Mathx.SafeNormalize(d + SightRayDrop + r);
            // One unobstructed ray is enough, and only colliders in the ground mask obstruct, so a
            // partly covered target can still be seen.
            if (!Physics.Raycast(origin, direction, length, GROUND_LAYER_MASK)) return true;
        }
        return false;
    }

    private IEnumerator AiTarget()
    {
        yield return FirstWait(0f, 3f);
        var investigateAction = new Action(AI_INVESTIGATE_MIN_TIME);
        var tick = new WaitSeconds(AI_TICK_PERIOD);
        var keepTarget = new WaitSeconds(AI_KEEP_TARGET_TIME);
        while (true)
        {
            Actor? closestHighlighted = null;
            // One routine runs per bot: a restarted one stops the old, so the list is never walked twice at once.
            var candidates = targetCandidates;
            // The pass also runs while the bot has a target, so a better-ranked enemy that comes
            // into view replaces it.
            PotentialTargets(candidates);
            foreach (var candidate in candidates)
            {
                // A candidate that died during the pass is skipped, but still costs its tick.
                if (!candidate.Exists() || candidate.dead)
                {
                    yield return tick;
                    continue;
                }
                // The weapon is asked about again because the ticks between candidates can outlast
                // the cached verdict from the ranking.
                if (HasEffectiveWeaponAgainst(candidate) && CanSeeActor(candidate, true))
                {
                    SetTarget(candidate);
                    break;
                }
                if (candidate.IsHighlighted() && Vector3.Distance(candidate.Position(), Soldier.Position()) < AI_FACE_HIGHLIGHTED_DISTANCE
                    && Rng.Value < AI_FACE_HIGHLIGHTED_CHANCE)
                {
                    LookAt(candidate.Position());
                    skipNextScan = true;
                    // Candidates come in rank order, so keeping the first glance keeps the
                    // best-ranked one.
                    closestHighlighted ??= candidate;
                }
                yield return tick;
            }

            // The bot may have died during the waits above.
            if (Alive) EndOfSearchPass(closestHighlighted, investigateAction);
            yield return keepTarget;
        }
    }

    private void EndOfSearchPass(Actor? closestHighlighted, Action investigateAction)
    {
        if (HasTarget() || Soldier.fallenOver)
        {
            // Restarting the timer on each pass makes the stay in cover count from the last pass
            // with a target.
            if (inCover) stayInCoverAction.Start();
            return;
        }

        var squadTarget = squad?.GetTarget();
        if (squadTarget != null && !squadTarget.dead && HasEffectiveWeaponAgainst(squadTarget))
        {
            // A squad mate's target is accepted without a sight test of this bot's own.
            SetTarget(squadTarget);
        }
        else if (IsSquadLeader() && closestHighlighted != null && !closestHighlighted.IsSeated() && !HasTargetVehicle()
                 && !Soldier.IsSeated() && investigateAction.TrueDone() && cover == null && stayInCoverAction.TrueDone())
        {
            squad!.MoveTo(closestHighlighted.Position());
            investigateAction.Start();
        }

        // StartSprint starts both timers together, so the cooldown includes the sprint: 4 s of
        // sprint with a 9 s cooldown leaves 5 s of walking.
        if (!HasTarget() && hasPath && sprintCooldownAction.TrueDone()) StartSprint();
    }

    private IEnumerator AiScan()
    {
        var scan = new WaitSeconds(AI_MIN_SCAN_TIME);
        yield return FirstWait(0f, 3f);
        while (true)
        {
            // The same wait object is reused, so its length has to be set before it is yielded.
            scan.Seconds = Rng.Range(AI_MIN_SCAN_TIME, AI_MAX_SCAN_TIME);
            yield return scan;
            if (!skipNextScan && !HasTarget() && Alive) IdleScan();
            // Cleared even if the scan was skipped for another reason, so one glance holds back
            // one scan at most.
            skipNextScan = false;
        }
    }

    private void IdleScan()
    {
        Vector3 v;
        if (inCover && cover.Exists())
        {
            v = cover.Transform.Forward + 0.1f * Rng.InsideUnitSphere;
        }
        else
        {
            bool sprinting = IsSprinting();
            bool lookAlong = sprinting || Rng.Value < LOOK_FORWARD_CHANCE;
            v = 0.5f * FacingDirection() + Rng.InsideUnitSphere;
            // A sprinting bot drops its old facing and the random part, leaving the path direction
            // and a slight squad bias.
            if (sprinting) v = Vector3.Zero;
            // Velocity does more than read: it may refresh the cached velocity, add fatigue and
            // advance the waypoint.
            if (hasPath && lookAlong) v += 1.5f * Mathx.SafeNormalize(Velocity());
            // The bias is in metres, not normalised, so a scattered squad pulls harder: a mean
            // offset of 10 m adds 1 when looking along the path and 4 otherwise.
            v += (lookAlong ? 0.1f : 0.4f) * SquadFacingBias();
            v = Mathx.SafeNormalize(v);
            if (sprinting)
            {
                v.Y = 0f;
            }
            else
            {
                v.Y *= Rng.Range(0.1f, 1f);
                // Downward looks shrink to a fifth, so -0.5 becomes -0.1 and the bot seldom stares
                // at the ground.
                if (v.Y < 0f) v.Y *= 0.2f;
            }
        }
        if (v != Vector3.Zero) targetFacingDirection = Mathx.LookRotation(v, Vector3.UnitY);
    }

    /// <summary>The mean offset from the other squad members to this bot: turns it away from its mates.</summary>
    private Vector3 SquadFacingBias()
    {
        if (squad == null) return Vector3.Zero;
        var sum = Vector3.Zero;
        int n = 0;
        var own = Transform.Position;
        foreach (var member in squad.members)
        {
            if (ReferenceEquals(member, this) || !member.Exists()) continue;
            sum += own - member.Transform.Position;
            n++;
        }
        // Without other members there is no mean to take, and zero leaves the scan direction
        // unbiased.
        return n == 0 ? Vector3.Zero : sum / n;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
