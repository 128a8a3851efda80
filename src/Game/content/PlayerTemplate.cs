namespace Game.Content;

/// <summary>
/// The local player's soldier: a rig tagged "Player" with a character mover, carrying the soldier
/// on its child "Actor Parent" (moved by the rig, not by itself) and the third-person camera.
/// The registered template is fitted with the local player's controller and view rig.
/// </summary>
public static class PlayerTemplate
{
    public const string PATH = "Player/Player Fps Actor gai";
    public const string ROOT_NAME = "Player Fps Actor gai";
    public const string ACTOR_NAME = "Actor Parent";
    public const float CAPSULE_HEIGHT = 1.8f;

    public static void Register() => Templates.Register(PATH, FpsPlayerRig.Build);

    /// <summary>Call inside template space.</summary>
    public static SceneObject Build(Type? controllerType)
    {
        var rig = new SceneObject(ROOT_NAME) { Tag = Actor.PLAYER_TAG };
        var mover = rig.AddComponent<CharacterMover>();
        mover.Height = CAPSULE_HEIGHT;
        mover.Center = new Vector3(0f, CAPSULE_HEIGHT / 2f, 0f);

        var soldier = SoldierTemplate.Build(ACTOR_NAME, controllerType, team: 0, autoMoveActor: false);
        soldier.Transform.SetParent(rig.Transform, false);

        var camera = new SceneObject(Actor.THIRD_PERSON_CAMERA_NAME);
        camera.Transform.SetParent(rig.Transform, false);
        camera.Transform.LocalPosition = new Vector3(0f, 2f, -3f);
        camera.AddComponent<Camera>().Enabled = false;
        return rig;
    }
}
