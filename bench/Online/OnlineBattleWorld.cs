/*
 * Builds a battle scene and, when online, brings its session to a joined state by handing it the
 * messages a server would send. The constructor works in a fixed order: content, scene, rig,
 * session, StartGame, then the join, vehicle and respawn messages with frames stepped between
 * them. Afterwards a caller steps Host, feeds messages through Receive or the links, and calls
 * Service to answer pings and empty the send queues. The session gets its links from the static
 * BattleLinks factories, which each new online world overwrites.
 */
using System.Numerics;
using Game.AI;
using Game.Battle;
using Game.Content;
using Game.Net;
using Game.Player;
using Platform;

namespace Bench.Online;

/// <summary>
/// An online battle in one host for fuzzing and benchmarks: ground, registry, spawn points, a
/// vehicle spawner, the local player's rig and the battle session on <see cref="OfflineLink"/>s,
/// joined as player 3 of team 0 with the given remote players.
/// </summary>
public sealed class OnlineBattleWorld : IDisposable
{
    public const int OWN_ID = 3;
    public const int SPAWNER_ID = 4;
    public const int VEHICLE_ID = 21;

    public readonly Host Host;
    public readonly OfflineLink Tcp = new();
    public readonly OfflineLink Udp = new();
    /// <summary>
    /// Null when the world was built with online false, so only callers of an online world may use
    /// it.
    /// </summary>
    public readonly BattleServer? Session;

    public OnlineBattleWorld(int remotePlayers, bool online = true)
    {
        Host = new Host(new HostOptions { Seed = 5 });
        BattleServer.SelectedNetworkMode = false;
        EffectsContent.Install();
        UiContent.Register();
        OnlineTemplates.Register();

        var ground = new SceneObject("Ground") { Layer = 0 };
        ground.Transform.Position = new Vector3(-200f, 0f, -200f);
        // A 9 by 9 grid of zero heights is flat ground, and the offset of half its 400 size
        // centres it on the origin.
        ground.AddComponent<HeightFieldCollider>().SetHeights(new float[9, 9], 400f, 400f);
        var managers = new SceneObject("Managers");
        var registry = managers.AddComponent<ActorManager>();
        registry.defaultActorNameSet = new ActorNameSet(SoldierNames.Chinese());
        registry.team0Bots = 0;
        registry.team1Bots = 0;
        managers.AddComponent<WeaponManager>();
        Point("Blue Base", new Vector3(-20f, 0f, 0f), 0);
        Point("Red Base", new Vector3(20f, 0f, 0f), 1);
        Spawner(new Vector3(10f, 0f, 10f));

        var rig = World.Instantiate(Templates.Build(FpsPlayerRig.Build), GameManager.PLAYER_WAITING_POSITION, Quaternion.Identity);
        if (online)
        {
            // Set before the session is instantiated, so that it finds these links when it asks.
            // Each factory hands out the same instance every time, the one Receive and Service
            // work on.
            BattleLinks.Reliable = () => Tcp;
            BattleLinks.Udp = () => Udp;
            var ticket = PublicData.ins;
            ticket.ip = "127.0.0.1";
            ticket.port = 8200;
            ticket.room_rid = "1";
            Session = World.Instantiate(Resources.Load(InputCancasRoot.GAME_LOBBY_PATH)!).GetComponent<BattleServer>()!;
        }
        registry.StartGame();
        Host.Step();
        if (!online)
        {
            // The same soldiers standing offline, so that the online case differs only by the sync.
            var template = Resources.Load(BattleServer.REMOTE_CHARACTER_PATH)!;
            for (int i = 0; i < remotePlayers; i++)
            {
                var actor = World.Instantiate(template, BattleServer.REMOTE_WAITING_PLACE, Quaternion.Identity).GetComponent<Actor>()!;
                actor.SetTeam(i % 2);
                actor.SpawnAt(new Vector3(i % 2 == 0 ? -20f : 20f, 0f, i));
            }
            Host.Step();
            return;
        }

        // The body holds the own id, own team and remote count, then an id and a team per remote
        // player. For three remotes that is 3, 0, 3, 10, 0, 11, 1, 12, 0. Ids are single bytes, so
        // beyond 246 remotes they would wrap round.
        var join = MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.join_room).WriteByte(OWN_ID).WriteByte(0).WriteByte((byte)remotePlayers);
        for (int i = 0; i < remotePlayers; i++) join.WriteByte((byte)RemoteId(i)).WriteByte((byte)(i % 2));
        Receive(join);
        Receive(MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.udp_info).WriteInt32(1).WriteInt32(2).WriteInt32(9100));
        // Announces a spawner at the place of the one built above, under the id that the next
        // message refers to, so the order of the two matters.
        Receive(MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.upload_vehiclespawnner).WriteByte(1)
            .WriteByte(SPAWNER_ID).WriteFloat(10f).WriteFloat(0f).WriteFloat(10f));
        Receive(MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.spawn_vehicle).WriteByte(1).WriteByte(SPAWNER_ID).WriteInt16(VEHICLE_ID));
        Host.Step();
        for (int i = 0; i < remotePlayers; i++)
        {
            Receive(MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.respawn_player).WriteByte((byte)RemoteId(i)).WriteInt16(100).WriteInt32(i));
        }
        Host.Step();
    }

    /// <summary>Remote players are numbered from 10 on.</summary>
    public static int RemoteId(int index) => 10 + index;

    /// <summary>A message built by the caller arrives on the reliable link.</summary>
    public void Receive(MsgStream built)
    {
        // The bytes are copied before the dispose, and Tcp wraps the copy in a message of its own.
        // This method uses built up; the caller must not touch it again.
        var body = built.stream.buffer!.AsSpan(0, built.stream.Length).ToArray();
        built.Dispose();
        Tcp.Receive(body, body.Length);
    }

    /// <summary>Answers every outstanding ping and drops what the game sent, so long runs keep their session.</summary>
    public void Service()
    {
        // Ends only if each reply lowers pingMsgNum before Tcp.Receive returns. The socket test
        // skips the loop when the current socket is not this world's link, as in an offline world.
        while (BattleServer.pingMsgNum > 0 && BattleServer.socket == Tcp)
        {
            Tcp.Receive(new byte[] { 1, 7, (byte)CustomMsgType.ping, 0, 0, 0, 0, 0 }, 8);
        }
        Tcp.DrainSent();
        Udp.DrainSent();
    }

    private static void Point(string name, Vector3 at, int owner)
    {
        var point = new SceneObject(name).AddComponent<SpawnPoint>();
        point.Transform.Position = at;
        point.owner = owner;
    }

    private static void Spawner(Vector3 at)
    {
        var template = Templates.Build(() =>
        {
            var root = new SceneObject("Jeep") { Layer = Vehicle.LAYER };
            root.AddComponent<RigidBody>().Mass = 1000f;
            root.AddComponent<BoxCollider>().Size = new Vector3(3f, 1f, 4f);
            var vehicle = root.AddComponent<Car>();
            var seat = new SceneObject("Seat 0") { Layer = Seat.LAYER };
            seat.Transform.SetParent(root.Transform, false);
            var s = seat.AddComponent<Seat>();
            // Seat and vehicle refer to each other, so a further seat needs both links set.
            s.vehicle = vehicle;
            vehicle.seats = [s];
            return root;
        });
        var marker = new SceneObject("Spawner");
        // Inactive while the spawner gets its prefab and position, so that it is complete by the
        // time it becomes active.
        marker.SetActive(false);
        var spawner = marker.AddComponent<VehicleSpawner>();
        spawner.prefab = template;
        spawner.Transform.Position = at;
        marker.SetActive(true);
    }

    public void Dispose() => Host.Dispose();
}
