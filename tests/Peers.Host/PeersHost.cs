using System.Globalization;
using System.Net.Sockets;
using Peers.Battle;
using Peers.Rpc;

namespace Peers.Host;

/// <summary>
/// The doubles a hand-played match needs: the battle server with one room kept open for the
/// printed ticket (opened afresh after each match), and the matchmaking server, which sends each
/// match to a new room of that battle server. Every room is watched by a <see cref="RoomWatch"/>.
/// </summary>
public sealed class PeersHost : IDisposable
{
    private static readonly TimeSpan PollPeriod = TimeSpan.FromMilliseconds(100);

    private readonly PeersOptions options;
    private readonly TextWriter output;
    private readonly BattleDouble battle;
    private readonly BattleRoomRegistry? registry;
    private readonly RpcServerDouble? rpc;
    private readonly HashSet<BattleRoom> watched = new();
    private readonly List<RoomWatch> watches = new();
    private RoomWatch ticket;

    /// <summary>Starts the servers; a port that cannot be listened on throws a <see cref="ServerCannotListen"/> naming it.</summary>
    public PeersHost(PeersOptions options, TextWriter output)
    {
        this.options = options;
        this.output = output;
        try
        {
            battle = new BattleDouble(ShippedSettings.BattleKeys, options.BattlePort);
        }
        catch (SocketException e)
        {
            throw new ServerCannotListen("battle server", options.BattlePort, e);
        }
        try
        {
            if (options.Rpc)
            {
                registry = new BattleRoomRegistry(battle, RoomWatch.RulesOf(options));
                rpc = new RpcServerDouble(ShippedSettings.RpcKeyBytes, registry, options.RpcPort)
                {
                    PlayersPerMatch = options.PlayersPerMatch,
                    // The double forgets its accounts when it stops; the program keeps its own.
                    AdmitUnknownAccounts = true,
                };
            }
        }
        catch (Exception e)
        {
            battle.Dispose();
            if (e is SocketException refused) throw new ServerCannotListen("matchmaking server", options.RpcPort, refused);
            throw;
        }
        ticket = OpenTicketRoom();
    }

    public int BattlePort => battle.TcpPort;

    public int? RpcPort => rpc?.Port;

    /// <summary>What to start with: where the servers listen and the ticket of the open room.</summary>
    public void Announce()
    {
        string address = battle.Address;
        Say(string.Create(CultureInfo.InvariantCulture, $"battle server on {address}:{battle.TcpPort} (UDP {address}:{battle.UdpPort})"));
        Say($"ticket: room {options.Room}, token {options.Token.ToString(CultureInfo.InvariantCulture)}");
        Say(string.Create(CultureInfo.InvariantCulture,
            $"play it: dotnet run --project src/Skirmish -- --battle {address}:{battle.TcpPort} --room {options.Room} --token {options.Token}"));
        if (rpc != null)
        {
            Say(string.Create(CultureInfo.InvariantCulture,
                $"matchmaking server on {rpc.Host}:{rpc.Port} ({options.PlayersPerMatch} player{(options.PlayersPerMatch == 1 ? "" : "s")} per match)"));
            Say(string.Create(CultureInfo.InvariantCulture, $"play it: dotnet run --project src/Skirmish -- --rpc {rpc.Host}:{rpc.Port}"));
        }
        Say(options.Seconds is { } seconds
            ? string.Create(CultureInfo.InvariantCulture, $"running for {seconds} s; Ctrl+C stops it sooner")
            : "running until Ctrl+C");
    }

    /// <summary>Watches the rooms until <paramref name="stop"/> is set or the time is up.</summary>
    public void Run(WaitHandle stop, TimeSpan? limit)
    {
        var until = limit is { } l ? DateTime.UtcNow + l : DateTime.MaxValue;
        while (!stop.WaitOne(PollPeriod) && DateTime.UtcNow < until) Poll();
    }

    public void Poll()
    {
        foreach (var room in registry?.Rooms ?? [])
        {
            if (watched.Add(room)) watches.Add(new RoomWatch(battle, room, options, Say));
        }
        ticket.Poll();
        if (ticket.Over)
        {
            Close(ticket);
            ticket = OpenTicketRoom();
            Say($"room {options.Room} is open again for the next match");
        }
        foreach (var watch in watches.ToArray())
        {
            watch.Poll();
            if (!watch.Over) continue;
            Close(watch);
            watches.Remove(watch);
        }
    }

    public void Dispose()
    {
        ticket.Dispose();
        foreach (var watch in watches) watch.Dispose();
        rpc?.Dispose();
        battle.Dispose();
    }

    private RoomWatch OpenTicketRoom() => new(battle, battle.CreateRoom(options.Room, options.Token, RoomWatch.RulesOf(options)), options, Say);

    private void Close(RoomWatch watch)
    {
        watch.Dispose();
        battle.CloseRoom(watch.Room);
    }

    private void Say(string line)
    {
        output.WriteLine(Program.NAME + ": " + line);
        output.Flush();
    }
}
