using System.Numerics;
using Game.Battle;
using Game.Content;
using Game.Player;
using Game.Shell;
using Peers.Battle;

namespace Net.Tests.Net.EndToEnd;

/// <summary>
/// The game as a phone runs it for an online match: one real-time host, the title scene's objects,
/// the touch controls, the match ticket pointed at the battle double, then the online level.
/// </summary>
public sealed class OnlineGame : IDisposable
{
    /// <param name="link">The battle link settings of this game; by default pings every half second.</param>
    public OnlineGame(BattleDouble server, string roomId, int token, BattleLinkSettings? link = null)
    {
        Host = new Host(new HostOptions
        {
            Seed = 5,
            Realtime = true,
            ReadOnlyDataPath = Directory.Exists(GameDataDocument.ShippedFolder) ? GameDataDocument.ShippedFolder : null,
        });
        Http.UseTransport(new FakeHttpTransport());
        Device.Configure(d =>
        {
            d.Reachability = NetworkReachability.None;
            d.SystemLanguage = SystemLanguage.English;
        });
        Prefs.DeleteAll();
        BattleServer.SelectedNetworkMode = true;
        BattleContent.Register();
        BuiltInLevels.Register();
        new SceneObject("RunForever").AddComponent<RunForever>();
        World.Instantiate(Resources.Load(ManagersTemplate.PATH)!);
        World.Instantiate(Resources.Load(UiContent.TOUCH_CANVAS_PATH)!);
        // Pings every half second, so that a silent server is noticed within two seconds.
        BattleLinkSettings.Current = link ?? BattleLinkSettings.Defaults with { PingIntervalSeconds = 0.5f };

        var ticket = PublicData.ins;
        ticket.ip = server.Address;
        ticket.port = server.TcpPort;
        ticket.room_rid = roomId;
        ticket.token = token;
        Scenes.Load(BuiltInLevels.ONLINE_LEVEL);
        Host.Step();
        // The lobby hands the infantry classes over; one class of the catalogue's first weapons here.
        var catalogue = WeaponManager.instance ?? throw new InvalidOperationException("no weapon catalogue");
        var infantry = new WeaponManager.InfantryEntry();
        for (int i = 0; i < WeaponManager.InfantryEntry.ENTRY_COUNT && i < catalogue.weapons.Count; i++) infantry.m_pWeaponEntryArray[i] = catalogue.weapons[i];
        catalogue.m_pInfantryEntryList = new List<WeaponManager.InfantryEntry> { infantry };
        BattleServer.SelectedArms = 0;
    }

    public Host Host { get; }

    public BattleServer? Session => BattleServer.ins;

    public FpsActorController? Player => FpsActorController.instance;

    public Actor? Soldier => Player?.actor;

    public ScoreUi? Score => ScoreUi.instance;

    public bool VictoryShown => Score?.victoryScreen?.Owner.ActiveSelf == true;

    public bool NetworkErrorShown => InputCancasRoot.ins?.neterr?.ActiveSelf == true;

    /// <summary>The soldier of a remote player, once the server created it.</summary>
    public Actor? Remote(int id) => Session?.GetSyncablePlayer(id)?.controller?.actor;

    /// <summary>Steps real-time frames until the condition holds, at most <paramref name="seconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, float seconds = 10f) => Host.RunUntil(condition, seconds);

    public void Dispose() => Host.Dispose();
}
