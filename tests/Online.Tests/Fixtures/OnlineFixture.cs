namespace Online.Tests.Fixtures;

/// <summary>
/// An online battle in one host: flat ground, the battle's managers, the touch canvas and HUD,
/// the local player's rig and the battle session made from its template, whose links are
/// <see cref="FakeLink"/>s. The session has connected (its join is sent) when the fixture is made.
/// </summary>
public sealed class OnlineFixture : IDisposable
{
    public const float GROUND_SIZE = 400f;

    public readonly Host Host;
    public readonly FakeLink Tcp;
    public readonly FakeLink Udp;
    public readonly BattleServer Session;
    public readonly InputCancasRoot Canvas;
    public readonly ScoreUi Score;
    public readonly ActorManager Registry;
    public readonly FpsActorController Player;
    public readonly SpawnPoint BlueBase;
    public readonly SpawnPoint RedBase;
    public readonly CapturePoint FlagA;
    public readonly CapturePoint FlagB;

    public OnlineFixture(bool reliableStarts = true, bool withPlayer = true, Action? beforeSession = null)
    {
        Host = new Host(new HostOptions { Seed = 3 });
        // The tests give the soldier the catalogue's loadout, not an infantry class.
        BattleServer.SelectedNetworkMode = false;
        EffectsContent.Install();
        UiContent.Register();
        OnlineTemplates.Register();

        var ground = new SceneObject("Ground") { Layer = 0 };
        ground.Transform.Position = new Vector3(-GROUND_SIZE / 2f, 0f, -GROUND_SIZE / 2f);
        ground.AddComponent<HeightFieldCollider>().SetHeights(new float[9, 9], GROUND_SIZE, GROUND_SIZE);

        var managers = new SceneObject("Managers");
        Registry = managers.AddComponent<ActorManager>();
        Registry.defaultActorNameSet = new ActorNameSet(SoldierNames.Chinese());
        Registry.team0Bots = 0;
        Registry.team1Bots = 0;
        managers.AddComponent<WeaponManager>();
        BlueBase = Point<SpawnPoint>("Blue Base", new Vector3(-20f, 0f, 0f), 0);
        RedBase = Point<SpawnPoint>("Red Base", new Vector3(20f, 0f, 0f), 1);
        FlagA = Point<CapturePoint>("A", new Vector3(0f, 0f, 30f), -1);
        FlagB = Point<CapturePoint>("B", new Vector3(0f, 0f, -30f), 0);

        var mapCamera = new SceneObject("Minimap Camera");
        mapCamera.AddComponent<Camera>();
        mapCamera.AddComponent<MinimapCamera>();

        Canvas = World.Instantiate(Resources.Load(UiContent.TOUCH_CANVAS_PATH)!).GetComponent<InputCancasRoot>()!;
        var hud = World.Instantiate(Resources.Load(UiContent.HUD_PATH)!);
        Score = hud.GetComponentInChildren<ScoreUi>(true)!;

        beforeSession?.Invoke();

        Tcp = new FakeLink(reliableStarts);
        Udp = new FakeLink();
        BattleLinks.Reliable = () => Tcp;
        BattleLinks.Udp = () => Udp;
        var ticket = PublicData.ins;
        ticket.ip = "127.0.0.1";
        ticket.port = 8200;
        ticket.room_rid = "42";
        ticket.token = 7;
        Session = World.Instantiate(Resources.Load(InputCancasRoot.GAME_LOBBY_PATH)!).GetComponent<BattleServer>()!;
        // Online no waves run: the server orders every respawn.
        Registry.StartGame();

        if (withPlayer)
        {
            var rig = World.Instantiate(Templates.Build(FpsPlayerRig.Build), GameManager.PLAYER_WAITING_POSITION, Quaternion.Identity);
            Player = rig.GetComponent<FpsActorController>()!;
        }
        else
        {
            Player = null!;
        }
        Host.Step();
    }

    public SyncablePlayer LocalSync => Player.sync!;

    private static T Point<T>(string name, Vector3 at, int owner) where T : SpawnPoint, new()
    {
        var point = new SceneObject(name).AddComponent<T>();
        point.Transform.Position = at;
        point.owner = owner;
        return point;
    }

    /// <summary>The server respawns a player at its team's first spawn point and a frame runs.</summary>
    public Actor Respawn(int id)
    {
        Apply(ServerSays.Msg(CustomMsgType.respawn_player).WriteByte((byte)id).WriteInt16(100).WriteInt32(0));
        return Session.GetSyncablePlayer(id)!.controller!.actor!;
    }

    /// <summary>The server's join reply arrives and is applied.</summary>
    public void Join(int ownId, int team, params (int id, int team)[] others)
    {
        Tcp.Receive(ServerSays.JoinReply(ownId, team, others));
        Host.Step();
    }

    /// <summary>Delivers a server message on the reliable link and runs one frame.</summary>
    public void Apply(MsgStream msg)
    {
        Tcp.Receive(msg);
        Host.Step();
    }

    /// <summary>Runs the battle for a while with a server that answers every ping.</summary>
    public void RunAnswering(float seconds)
    {
        for (float run = 0f; run < seconds; run += 1f)
        {
            Host.RunFor(MathF.Min(1f, seconds - run));
            while (BattleServer.pingMsgNum > 0 && BattleServer.socket == Tcp) Tcp.AnswerPing();
        }
    }

    public SyncablePlayer Remote(int id) => Session.GetSyncablePlayer(id) ?? throw new InvalidOperationException("no player " + id);

    public bool PanelShown => Canvas.neterr.Exists() && Canvas.neterr.ActiveSelf;

    public void Dispose() => Host.Dispose();
}
