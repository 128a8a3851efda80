using System.Globalization;
using Peers.Battle;

namespace Peers.Host;

/// <summary>
/// One room as the doubles' program runs it: its match clock starts with the first join (a
/// first run bakes the level's navigation before it joins), its opponents join then, and what the
/// room decides is printed as it comes, until the final score.
/// </summary>
public sealed class RoomWatch : IDisposable
{
    private readonly BattleDouble server;
    private readonly PeersOptions options;
    private readonly Action<string> say;
    private readonly List<SparringPartner> partners = new();
    private int eventsShown;
    private bool started;

    public RoomWatch(BattleDouble server, BattleRoom room, PeersOptions options, Action<string> say)
    {
        this.server = server;
        Room = room;
        this.options = options;
        this.say = say;
    }

    public BattleRoom Room { get; }

    /// <summary>True once the final score went out.</summary>
    public bool Over { get; private set; }

    /// <summary>The room's rules for the program's options.</summary>
    public static BattleRoomOptions RulesOf(PeersOptions options) => new()
    {
        JoinCheckConstant = ShippedSettings.JoinCheck,
        RespawnDelay = TimeSpan.FromSeconds(options.RespawnSeconds),
        // The clock starts with the first join, not with the room.
        MatchLength = null,
        CloseAfterFinalScore = true,
    };

    public void Poll()
    {
        if (Over) return;
        var events = Room.Events;
        for (; eventsShown < events.Count; eventsShown++) Say(events[eventsShown]);
        if (!started && Room.Players.Count > 0)
        {
            started = true;
            Room.SetMatchLength(TimeSpan.FromSeconds(options.MatchSeconds));
            Say(string.Create(CultureInfo.InvariantCulture, $"the match runs {options.MatchSeconds} s from now"));
            for (int i = 0; i < options.Opponents; i++)
            {
                if (SparringPartner.Join(server, Room) is { } partner) partners.Add(partner);
            }
        }
        if (Room.Finished)
        {
            Over = true;
            var (blue, red) = Room.Scores;
            Say($"the match is over: {(Room.Winner == 0 ? "blue" : "red")} won, {blue}:{red}");
            StopPartners();
        }
    }

    public void Dispose() => StopPartners();

    private void StopPartners()
    {
        foreach (var partner in partners) partner.Dispose();
        partners.Clear();
    }

    private void Say(string line) => say($"room {Room.RoomId}: {line}");
}
