using Game.Tests.Battle;

namespace Game.Tests.Fixtures;

/// <summary>
/// One host with a flat ground, the battle's managers and HUD, and soldiers built from the game's
/// soldier template and driven by <see cref="ScriptedController"/>s.
/// </summary>
public sealed class SoldierFixture : IDisposable
{
    public const float GROUND_SIZE = 1000f;

    public readonly Host Host;
    public readonly SceneObject Ground;
    public readonly ActorManager Registry;
    public readonly DecalManager Decals;
    public readonly WeaponManager Catalogue;
    public readonly IngameUi Hud;
    public readonly OverlayUi Overlay;
    public readonly ScoreUi Score;
    public readonly SceneObject BloodDropTemplate;

    private readonly SceneObject soldierTemplate;

    public SoldierFixture(int seed = 1)
    {
        Host = new Host(new HostOptions { Seed = seed });
        // An offline skirmish, as its start screen leaves it.
        BattleServer.SelectedNetworkMode = false;
        QualityLevelSettings.levelInt = QualityLevelSettings.LevelNormalInt;
        QualityLevelSettings.level = QualityLevelSettings.Level.Normal;

        Ground = BuildGround();

        var managers = new SceneObject("Managers");
        Registry = managers.AddComponent<ActorManager>();
        Registry.defaultActorNameSet = new ActorNameSet(SoldierNames.Chinese());
        Registry.team0Bots = 0;
        Registry.team1Bots = 0;
        Registry.StartGame();

        BloodDropTemplate = Templates.Build(() =>
        {
            var drop = new SceneObject("Blood Drop");
            drop.AddComponent<MeshRenderer>().SharedMaterial = new Material("Blood");
            drop.AddComponent<BloodParticle>();
            return drop;
        });
        var effects = new SceneObject("Effects");
        Decals = effects.AddComponent<DecalManager>();
        Decals.bloodDropPrefab = BloodDropTemplate;

        var catalogue = new SceneObject("Weapons");
        Catalogue = catalogue.AddComponent<WeaponManager>();
        Catalogue.popupDamageGo = Templates.Build(() =>
        {
            var number = new SceneObject("Popup Damage");
            number.AddComponent<PopupDamage>();
            return number;
        });

        // The HUD's map takes its picture from the level's map camera, as in a real level.
        MinimapTemplate.BuildCamera(Vector3.Zero, GROUND_SIZE / 2f);
        UiContent.Register();
        var hud = World.Instantiate(Resources.Load(UiContent.HUD_PATH)!);
        Hud = hud.GetComponentInChildren<IngameUi>(true)!;
        Overlay = hud.GetComponentInChildren<OverlayUi>(true)!;
        Score = hud.GetComponentInChildren<ScoreUi>(true)!;

        soldierTemplate = Templates.Build(() => SoldierTemplate.Build("Soldier", typeof(ScriptedController), team: 0));
    }

    /// <summary>A flat box of level geometry (layer 0) whose top is at height 0.</summary>
    public static SceneObject BuildGround()
    {
        var ground = new SceneObject("Ground") { Layer = 0 };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(GROUND_SIZE, 1f, GROUND_SIZE);
        return ground;
    }

    /// <summary>A new soldier of a team, not yet spawned (it starts dead).</summary>
    public (Actor Actor, ScriptedController Driver) CreateSoldier(int team = 0)
    {
        var copy = World.Instantiate(soldierTemplate);
        var actor = copy.GetComponent<Actor>()!;
        actor.SetTeam(team);
        return (actor, copy.GetComponent<ScriptedController>()!);
    }

    /// <summary>A soldier brought to life at a position.</summary>
    public (Actor Actor, ScriptedController Driver) SpawnSoldier(Vector3 position, int team = 0)
    {
        var soldier = CreateSoldier(team);
        soldier.Actor.SpawnAt(position);
        return soldier;
    }

    /// <summary>
    /// Makes a soldier the local player's: controlled here, not AI-driven, the registry's player.
    /// Its own driver is a scripted one until the local player's controller exists.
    /// </summary>
    public void MakeLocalPlayer(Actor actor)
    {
        actor.HasControl = true;
        actor.aiControlled = false;
        Registry.player = actor;
    }

    /// <summary>A main camera at a position looking along +z, with a vertical field of view.</summary>
    public Camera AddMainCamera(Vector3 position, float fieldOfView = 60f)
    {
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = position;
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        return camera;
    }

    /// <summary>A catalogue entry whose template is a plain weapon with one renderer.</summary>
    public static WeaponManager.WeaponEntry WeaponEntry(string name)
    {
        var template = Templates.Build(() =>
        {
            var o = new SceneObject(name);
            o.AddComponent<MeshRenderer>();
            o.AddComponent<AudioSource>();
            o.AddComponent<Weapon>();
            return o;
        });
        return new WeaponManager.WeaponEntry { name = name, prefab = template };
    }

    public void Dispose() => Host.Dispose();
}
