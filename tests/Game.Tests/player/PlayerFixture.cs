using Game.Tests.Net;

namespace Game.Tests.Player;

/// <summary>
/// The local player's soldier on a flat ground in an offline level, driven through the touch
/// canvas as a person would: the game's player rig fitted for first-person play, the battle
/// screen, an empty registry and a catalogue holding the weapons it is given.
/// </summary>
public sealed class PlayerFixture : IDisposable
{
    public readonly TouchDriver Touch;
    public readonly ActorManager Registry;
    public readonly WeaponManager Catalogue;
    public readonly SceneObject Rig;
    public readonly FpsActorController Driver;
    public readonly FirstPersonController Mover;
    public readonly PlayerFpParent View;
    public readonly Actor Actor;

    public Host Host => Touch.Host;

    public InputSystem Input => Touch.Input;

    private PlayerFixture(TouchDriver touch, ActorManager registry, WeaponManager catalogue, SceneObject rig)
    {
        Touch = touch;
        Registry = registry;
        Catalogue = catalogue;
        Rig = rig;
        Driver = rig.GetComponent<FpsActorController>()!;
        Mover = rig.GetComponent<FirstPersonController>()!;
        View = rig.GetComponentInChildren<PlayerFpParent>()!;
        Actor = Driver.actor!;
    }

    /// <summary>
    /// A level with the player deployed at the origin (unless <paramref name="spawn"/> is false),
    /// his weapons drawn and ready. The catalogue is made once the process runs (catalogue entries
    /// are templates). <paramref name="online"/> runs an online battle over
    /// <paramref name="socket"/>'s link.
    /// </summary>
    public static PlayerFixture Start(Func<WeaponManager.WeaponEntry[]>? catalogue = null, bool spawn = true,
        bool developmentBuild = false, RecordingSocket? socket = null, Action<SceneObject>? beforePlayer = null)
    {
        var touch = TouchDriver.Start(withHud: true, developmentBuild: developmentBuild);
        if (socket != null)
        {
            // The test drives the link itself: the session neither connects nor pings.
            new SceneObject("Battle Session").AddComponent<BattleServer>().Enabled = false;
            BattleServer.socket = socket;
            BattleServer.isnetwork = true;
        }
        BuildGround();

        var managers = new SceneObject("Managers");
        var registry = managers.AddComponent<ActorManager>();
        registry.defaultActorNameSet = new ActorNameSet(SoldierNames.Chinese());
        registry.team0Bots = 0;
        registry.team1Bots = 0;
        var weapons = managers.AddComponent<WeaponManager>();
        if (catalogue != null) weapons.weapons.AddRange(catalogue());
        beforePlayer?.Invoke(managers);

        var rig = World.Instantiate(Templates.Build(FpsPlayerRig.Build), GameManager.PLAYER_WAITING_POSITION, Quaternion.Identity);
        var f = new PlayerFixture(touch, registry, weapons, rig);
        f.Host.Step();
        if (spawn) f.Spawn(Vector3.Zero);
        return f;
    }

    public const float GROUND_SIZE = 400f;

    /// <summary>
    /// Flat terrain (layer 0) at height 0 around the origin. Terrain, not a box: a capsule walking
    /// on a box now and then sinks through its top for a step.
    /// </summary>
    public static SceneObject BuildGround()
    {
        var ground = new SceneObject("Ground") { Layer = 0 };
        ground.Transform.Position = new Vector3(-GROUND_SIZE / 2f, 0f, -GROUND_SIZE / 2f);
        ground.AddComponent<HeightFieldCollider>().SetHeights(new float[9, 9], GROUND_SIZE, GROUND_SIZE);
        return ground;
    }

    /// <summary>Brings the soldier to life at a point of the ground and lets him land and draw his weapon.</summary>
    public void Spawn(Vector3 position)
    {
        Actor.SpawnAt(position);
        Host.RunUntil(() => Mover.OnGround() && (!Actor.activeWeapon.Exists() || Actor.activeWeapon.unholstered), 5f);
        Host.Step();
    }

    /// <summary>A bot-less soldier of a team standing at a point, driven by a scripted driver that does nothing.</summary>
    public Actor SpawnOther(Vector3 position, int team)
    {
        var template = Templates.Build(() => SoldierTemplate.Build("Other " + team, typeof(Battle.ScriptedController), team));
        var other = World.Instantiate(template).GetComponent<Actor>()!;
        other.SetTeam(team);
        other.SpawnAt(position);
        return other;
    }

    /// <summary>A loadout screen of its own, built as the battle screen builds one, started and closed.</summary>
    public LoadoutUi AddLoadoutScreen()
    {
        var screen = new SceneObject("Loadout Screen");
        LoadoutTemplate.Build(screen);
        var loadout = screen.GetComponent<LoadoutUi>()!;
        Host.Step();
        return loadout;
    }

    /// <summary>The bodies of the sent battle messages of one custom type.</summary>
    public static List<byte[]> SentOfType(RecordingSocket socket, CustomMsgType type) =>
        socket.Sent.Where(b => b.Length > 2 && b[1] == (byte)MsgType.CUSTOM_CMD && b[2] == (byte)type).ToList();

    /// <summary>The player's speed over the ground.</summary>
    public float GroundSpeed
    {
        get
        {
            var v = Driver.Velocity();
            return new Vector2(v.X, v.Z).Length();
        }
    }

    /// <summary>The view's yaw and pitch in degrees, pitch positive looking up (-180 to 180).</summary>
    public (float Yaw, float Pitch) ViewAngles
    {
        get
        {
            var e = Mover.cameraParent!.LocalEulerAngles;
            return (Mathx.DeltaAngle(0f, e.Y), -Mathx.DeltaAngle(0f, e.X));
        }
    }

    public void Dispose() => Touch.Dispose();
}
