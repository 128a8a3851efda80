/*
 * Settles spawns, hits, blasts, kills and the score of a room. Handlers named On... read one
 * player's message in wire order, check it and change the room state; hits and lethal blasts then
 * end in Kill, which sets the respawn time that RespawnDue later acts on. Distances are measured
 * to the position last stored by OnStatus. Only InjectVerdict takes the gate itself: the private
 * methods change the same players and scores without locking, so they must run with it held.
 */
using System.Numerics;

namespace Peers.Battle;

public sealed partial class BattleRoom
{
    /// <summary>
    /// Caps the players one blast can strike. The first matches in the order of Active are taken,
    /// not the nearest.
    /// </summary>
    private const int MaxVictims = 69;

    private int blueScore;
    private int redScore;
    private bool finished;
    private int winner = -1;
    /// <summary>
    /// Counts respawns so that their index cycles: with three indexes, 0, 1, 2, then 0 again.
    /// </summary>
    private int spawnTurn;

    /// <summary>Gives the verdict on a hit as if <paramref name="attackerId"/> had reported it.</summary>
    public bool InjectVerdict(int victimId, int attackerId, float damage)
    {
        lock (gate)
        {
            var attacker = players.FirstOrDefault(p => p.Id == attackerId);
            var victim = players.FirstOrDefault(p => p.Id == victimId);
            if (attacker == null || victim == null) return false;
            // The injected hit goes through the same checks, damage cap and broadcast as a
            // reported one, with type 1 and no direction.
            bool given = Hit(attacker, victim, 1, damage, 0, 0, 0);
            Monitor.PulseAll(gate);
            return given;
        }
    }

    private void OnFirstSpawn(RoomPlayer player)
    {
        // Works once per player; later returns to life go through RespawnDue.
        if (player.Spawned) return;
        player.Spawned = true;
        player.Alive = true;
        player.RespawnAt = null;
        player.Health = Options.MaxHealth;
        Note($"spawn {player.Id}");
        var body = RespawnBody(player.Id, player.Health, 0);
        foreach (var other in Active.Where(p => p != player)) SendTcp(other, body);
    }

    private void OnStatus(RoomPlayer player, WireReader f)
    {
        // The start is kept so that the bytes from position to slot can be stored raw and relayed
        // by BroadcastStatus.
        int start = f.Position;
        var position = f.Vector();
        for (int i = 0; i < 5; i++) f.Int16();
        int bits = f.Int32();
        int slot = f.Byte();
        // Checked before anything is stored, so a bad report leaves the previous status whole. A
        // NaN position would fail each radius test.
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
        {
            Fault(player, "status with a position that is not finite");
            return;
        }
        player.Position = position;
        player.Bits = bits;
        player.Slot = slot;
        player.Status = f.Slice(start, f.Position - start);
    }

    private void BroadcastStatus()
    {
        foreach (var to in Active.Where(p => p.Udp != null))
        {
            // Each receiver gets its own body, because its own status is left out. A zero id ends
            // the list, and an empty list is not sent.
            var body = WireWriter.Custom(WireCodes.PlayerStatus);
            int count = 0;
            foreach (var p in Active.Where(p => p != to && p.Alive && p.Status != null))
            {
                body.Byte((byte)p.Id).Raw(p.Status);
                count++;
            }
            if (count > 0) SendUdp(to, body.Byte(0).ToArray());
        }
    }

    private void OnHit(RoomPlayer attacker, WireReader f)
    {
        int victimId = f.Int16();
        int type = f.Byte();
        float damage = f.Float();
        short dx = f.Int16(), dy = f.Int16(), dz = f.Int16();
        f.Int32();
        var victim = players.FirstOrDefault(p => p.Id == victimId);
        if (victim == null)
        {
            Fault(attacker, $"hit on unknown player {victimId}");
            return;
        }
        // A type other than 1 or 2 is treated as 1, and the hit still counts.
        Hit(attacker, victim, type is 1 or 2 ? type : 1, damage, dx, dy, dz);
    }

    private bool Hit(RoomPlayer attacker, RoomPlayer victim, int type, float damage, short dx, short dy, short dz)
    {
        // False means that nothing changed: the victim is dead or gone, or the final score is out.
        if (!victim.Alive || victim.Left || finished) return false;
        if (!float.IsFinite(damage) || damage <= 0f)
        {
            Fault(attacker, "hit with damage " + damage);
            return false;
        }
        damage = MathF.Min(damage, Options.MaxHitDamage);
        // Rounding up makes a fraction cost a full point: damage 33.4 takes health 100 to 66. The
        // message carries the capped damage unrounded.
        victim.Health = Math.Max(0, victim.Health - (int)MathF.Ceiling(damage));
        Note($"hit {victim.Id} by {attacker.Id} health {victim.Health}");
        Broadcast(WireWriter.Custom(WireCodes.TakeDamage).Byte((byte)type).Int16((short)victim.Id).Int16((short)attacker.Id)
            .Float(damage).Int16((short)victim.Health).Int16(dx).Int16(dy).Int16(dz).ToArray());
        if (victim.Health <= 0) Kill(victim, attacker);
        return true;
    }

    /// <summary>
    /// Expects a living victim, since each call adds a death and restarts the respawn delay;
    /// callers test Alive first.
    /// </summary>
    private void Kill(RoomPlayer victim, RoomPlayer? killer)
    {
        victim.Alive = false;
        victim.Health = 0;
        victim.Deaths++;
        victim.RespawnAt = DateTime.UtcNow + Options.RespawnDelay;
        Unseat(victim);
        // Only a kill across teams scores. A suicide, a team kill or a missing killer adds just
        // the death.
        if (killer != null && killer != victim && killer.Team != victim.Team)
        {
            killer.Kills++;
            if (killer.Team == 0) blueScore++;
            else redScore++;
        }
        Note($"kill {victim.Id} by {killer?.Id ?? 0}");
        Broadcast(ScoreBody(false));
    }

    private void RespawnDue()
    {
        var now = DateTime.UtcNow;
        // The list is fixed first because the loop changes the fields that the filter reads.
        foreach (var p in Active.Where(p => !p.Alive && p.RespawnAt is { } at && at <= now).ToList())
        {
            p.RespawnAt = null;
            p.Alive = true;
            p.Health = Options.MaxHealth;
            Note($"respawn {p.Id}");
            // The maximum with 1 avoids a division by zero when no spawn indexes are configured.
            Broadcast(RespawnBody(p.Id, p.Health, spawnTurn++ % Math.Max(1, Options.SpawnIndexes)));
        }
    }

    private void OnGrenade(RoomPlayer thrower, WireReader f)
    {
        var at = f.Vector();
        if (!Finite(at)) return;
        // The message names no object, so the thrower's oldest grenade is removed; without one the
        // blast still happens.
        var grenade = sceneObjects.FirstOrDefault(o => o.OwnerId == thrower.Id && o.Kind == WireCodes.Grenade);
        if (grenade != null) DeleteObject(grenade);
        // Everyone alive in range dies whatever their health, the thrower and teammates included.
        var victims = Active.Where(p => p.Alive && Vector3.Distance(p.Position, at) <= Options.GrenadeRadius).Take(MaxVictims).ToList();
        var body = WireWriter.Custom(WireCodes.GrenadeExplode).Vector(at);
        foreach (var v in victims) body.Int16((short)v.Id);
        Broadcast(body.Int16(0).ToArray());
        foreach (var v in victims) Kill(v, thrower);
    }

    private void OnExplosion(RoomPlayer attacker, WireReader f)
    {
        f.Byte();
        var at = f.Vector();
        int damage = f.Int16();
        float rangeSquared = f.Float();
        if (!Finite(at) || damage <= 0 || !float.IsFinite(rangeSquared) || rangeSquared <= 0f) return;
        // The range arrives squared: 100 means a radius of 10, before the cap.
        float radius = MathF.Min(MathF.Sqrt(rangeSquared), Options.MaxExplosionRadius);
        // Damage does not fall off with distance; each victim loses the same amount.
        int dealt = (int)MathF.Min(damage, Options.MaxHitDamage);
        var victims = Active.Where(p => p.Alive && Vector3.Distance(p.Position, at) <= radius).Take(MaxVictims).ToList();
        var body = WireWriter.Custom(WireCodes.ExplodeCustom).Vector(at).Int16((short)attacker.Id).Float(dealt);
        foreach (var v in victims)
        {
            v.Health = Math.Max(0, v.Health - dealt);
            body.Int16((short)v.Id).Int16((short)v.Health);
        }
        Note($"explosion by {attacker.Id} on {string.Join(" ", victims.Select(v => v.Id))}");
        Broadcast(body.Int16(0).Int16(0).ToArray());
        // Kills wait until the blast with the new health values is sent, so the score messages
        // follow it.
        foreach (var v in victims.Where(v => v.Health <= 0)) Kill(v, attacker);
    }

    private void Finish(int winnerTeam)
    {
        if (finished) return;
        finished = true;
        winner = winnerTeam;
        Note($"final score {blueScore}:{redScore} winner {winnerTeam}");
        Broadcast(ScoreBody(true));
        if (Options.CloseAfterFinalScore)
        {
            // Comes after the broadcast, because nothing can be sent once the sending side is shut
            // down.
            foreach (var p in Active) p.Client.CloseGracefully();
        }
        // Throws unless the calling thread holds the gate.
        Monitor.PulseAll(gate);
    }

    private byte[] ScoreBody(bool final)
    {
        var body = WireWriter.Custom(WireCodes.SyncScore).Int32(blueScore).Int32(redScore).Bool(final);
        // Present only in the final message: team 0 is written as 1, any other value as 2.
        if (final) body.Byte(winner == 0 ? (byte)1 : (byte)2);
        return body.ToArray();
    }

    private static byte[] RespawnBody(int id, int health, int index) =>
        WireWriter.Custom(WireCodes.RespawnPlayer).Byte((byte)id).Int16((short)health).Int32(index).ToArray();

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
