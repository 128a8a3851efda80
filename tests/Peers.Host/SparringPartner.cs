using Peers.Battle;

namespace Peers.Host;

/// <summary>
/// A scripted opponent for a hand-played match: it joins a room, spawns, and every few seconds
/// reports a hit on a living player of the other team, so the match brings verdicts, deaths and a
/// score. Its thread ends on <see cref="Dispose"/>.
/// </summary>
public sealed class SparringPartner : IDisposable
{
    public static readonly TimeSpan ShotInterval = TimeSpan.FromSeconds(3);

    public const float SHOT_DAMAGE = 25f;

    private readonly WirePlayer player;
    private readonly BattleRoom room;
    private readonly ManualResetEventSlim stop = new();
    private readonly Thread thread;

    private SparringPartner(WirePlayer player, BattleRoom room)
    {
        this.player = player;
        this.room = room;
        thread = new Thread(Fight) { IsBackground = true, Name = "sparring partner " + player.Id };
        thread.Start();
    }

    public int Id => player.Id;

    /// <summary>A partner in the room, or null when the room refused it (the reason is the room's).</summary>
    public static SparringPartner? Join(BattleDouble server, BattleRoom room)
    {
        var player = new WirePlayer(server);
        try
        {
            if (player.Join(room.RoomId, room.Token, room.Options.JoinCheckConstant))
            {
                player.Spawn();
                return new SparringPartner(player, room);
            }
        }
        catch (TimeoutException)
        {
        }
        player.Dispose();
        return null;
    }

    public void Dispose()
    {
        stop.Set();
        thread.Join(BattleDouble.DefaultWait);
        player.Dispose();
        stop.Dispose();
    }

    private void Fight()
    {
        while (!stop.Wait(ShotInterval))
        {
            if (player.Closed || room.Finished) return;
            if (room.Player(player.Id) is not { Alive: true } self) continue;
            var target = room.Players.FirstOrDefault(p => p.Team != self.Team && p.Alive && !p.Left);
            if (target != null) player.Shoot(target.Id, SHOT_DAMAGE);
        }
    }
}
