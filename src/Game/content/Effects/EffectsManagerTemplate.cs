/*
 * Assembles the object that carries the DecalManager and fills its three templates by resource
 * path, so EffectsContent.Install must have registered those paths before Build runs.
 */
namespace Game.Content;

/// <summary>The level's effect manager with its blood-drop and decal templates.</summary>
public static class EffectsManagerTemplate
{
    public static SceneObject Build()
    {
        var effects = new SceneObject("Effects");
        var decals = effects.AddComponent<DecalManager>();
        decals.bloodDropPrefab = Resources.Load(EffectsContent.BloodDrop);
        decals.impactPrefab = Resources.Load(EffectsContent.ImpactDecal);
        decals.bloodPrefab = Resources.Load(EffectsContent.BloodDecal);
        return effects;
    }
}
