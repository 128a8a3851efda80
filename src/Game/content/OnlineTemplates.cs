namespace Game.Content;

/// <summary>The online battle's templates: the session object, remote soldiers and the pickups others throw.</summary>
public static class OnlineTemplates
{
    public const string REMOTE_CHARACTER_NAME = "RemoteCharacter";

    /// <summary>A remote pickup lies until the server deletes it; this only bounds a pickup the server forgot.</summary>
    public const float REMOTE_PICKUP_LIFETIME = 600f;

    public static void Register()
    {
        Templates.Register(InputCancasRoot.GAME_LOBBY_PATH, GameLobby);
        Templates.Register(BattleServer.REMOTE_CHARACTER_PATH, RemoteCharacter);
        Templates.Register(BattleServer.REMOTE_MEDIC_PACK_PATH, () =>
        {
            var root = Pickup<Medipack>("RemoteMedicPack", Projectile.ProjectileType.MedicPack);
            root.AddComponent<RemoteMedicPack>();
            return root;
        });
        Templates.Register(BattleServer.REMOTE_AMMO_PACK_PATH, () => Pickup<Ammobox>("RemoteAmmoPack", Projectile.ProjectileType.AmmoPack));
        Templates.Register(BattleServer.REMOTE_GRENADE_PATH, RemoteGrenade);
    }

    private static SceneObject GameLobby()
    {
        var root = new SceneObject(InputCancasRoot.GAME_LOBBY_NAME);
        root.AddComponent<BattleServer>();
        root.AddComponent<GameLobby>();
        return root;
    }

    private static SceneObject RemoteCharacter()
    {
        var root = SoldierTemplate.Build(REMOTE_CHARACTER_NAME, typeof(RemoteActorController), team: 0);
        var remote = root.GetComponent<RemoteActorController>()!;
        remote.eyeTransform = root.Transform.FindDeep(FaceParts.EYES_NAME);
        remote.weaponParent = root.Transform.FindDeep(SoldierTemplate.WEAPON_PARENT_NAME)?.Owner;
        return root;
    }

    /// <summary>A pack that lies where the server put it: no throw, no resupply of its own online. Shots pass through it, as through a thrown one.</summary>
    private static SceneObject Pickup<T>(string name, Projectile.ProjectileType type) where T : ResupplyPack, new()
    {
        var root = new SceneObject(name) { Layer = ProjectileTemplates.PACK_LAYER };
        var body = root.AddComponent<RigidBody>();
        body.Mass = 1f;
        body.IsKinematic = true;
        body.UseGravity = false;
        root.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.15f, 0.2f);
        var pack = root.AddComponent<T>();
        pack.configuration.speed = 0f;
        pack.configuration.lifetime = REMOTE_PICKUP_LIFETIME;
        pack.configuration.damage = 0f;
        pack.configuration.balanceDamage = 0f;
        pack.configuration.projectileType = type;
        Child(root, "Box").AddComponent<MeshRenderer>();
        return root;
    }

    /// <summary>Another player's grenade: it flies and goes off here for the look; the server applies its damage.</summary>
    private static SceneObject RemoteGrenade()
    {
        var root = new SceneObject("RemoteGrenade");
        var body = root.AddComponent<RigidBody>();
        body.Mass = 0.4f;
        root.AddComponent<SphereCollider>().Radius = 0.05f;
        var grenade = root.AddComponent<GrenadeProjectile>();
        grenade.configuration.lifetime = 3f;
        grenade.configuration.damage = 0f;
        grenade.renderers.Add(Child(root, "Shell").AddComponent<MeshRenderer>());
        var blast = root.AddComponent<ParticleSystem>();
        blast.Loop = false;
        blast.PlayOnAwake = false;
        root.AddComponent<AudioSource>().SpatialBlend = 1f;
        return root;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }
}
