using Platform.Navigation;

namespace Game.AI;

/// <summary>
/// A bot soldier: the soldier body driven by <see cref="AiActorController"/>, with the path
/// requester and the two path modifiers the controller plans with. Call inside template space.
/// </summary>
public static class BotTemplate
{
    public static SceneObject Build(string name, int team)
    {
        var root = SoldierTemplate.Build(name, typeof(AiActorController), team);
        root.AddComponent<PathRequester>();
        root.AddComponent<RadiusModifier>().Enabled = false;
        root.AddComponent<AlternativePathModifier>().Enabled = false;
        var bot = root.GetComponent<AiActorController>()!;
        bot.eyeTransform = root.Transform.FindDeep(FaceParts.EYES_NAME);
        bot.weaponParent = root.Transform.FindDeep(SoldierTemplate.WEAPON_PARENT_NAME)?.Owner;
        return root;
    }
}
