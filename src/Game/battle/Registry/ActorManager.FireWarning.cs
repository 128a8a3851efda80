using System.Collections;

namespace Game.Battle;

public partial class ActorManager
{
    /// <summary>How far ahead a shot's path is checked against the level.</summary>
    public const float FIRE_WARNING_RANGE = 9999f;

    /// <summary>The level's static geometry.</summary>
    public const int LEVEL_MASK = 1 << 0;

    /// <summary>
    /// Offline, each new shot warns the enemy bots it will pass close to, unless the level stops it
    /// first. Returns how many bots it passes close to.
    /// </summary>
    public static int RegisterProjectile(Projectile p)
    {
        var origin = p.Transform.Position;
        var forward = p.Transform.Forward;
        float dist = Physics.Raycast(origin, forward, out var hit, FIRE_WARNING_RANGE, LEVEL_MASK) ? hit.Distance : FIRE_WARNING_RANGE;

        var source = p.source;
        if (!source.Exists() || !instance.Exists()) return 0;
        // Only blue and red have enemies with alive lists.
        if (source.team != 0 && source.team != 1) return 0;

        int warned = 0;
        var gravity = Physics.Gravity;
        float speed = p.configuration.speed;
        foreach (var soldier in AliveActorsOnTeam(1 - source.team))
        {
            if (!soldier.aiControlled) continue;
            if (!FireWarning.PassesClose(origin, forward, speed, gravity, dist, soldier.Position(), soldier.Velocity(), out float t)) continue;
            warned++;
            if (soldier.controller is AiActorController bot) instance.StartUntrackedRoutine(TakingFireWarning.Take(bot, -forward, t));
        }
        return warned;
    }

    /// <summary>The bot notices the shot once it has passed and its reaction time is over.</summary>
    public static IEnumerator MarkTakingFire(AiActorController ai, Vector3 direction, float duration)
    {
        yield return new WaitSeconds(duration + ai.PARAMETERS.TAKING_FIRE_REACTION_TIME);
        if (ai.Exists()) ai.MarkTakingFireFrom(direction);
    }
}
