/*
 * Finds by reflection which per-frame methods a behaviour type overrides and caches the answer per
 * type, so later instances of that type skip the lookup.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform;

/// <summary>Which per-frame methods a behaviour type overrides, so the host skips the rest.</summary>
internal sealed class BehaviourTypeInfo
{
    private static readonly ConcurrentDictionary<Type, BehaviourTypeInfo> Cache = new();

    private BehaviourTypeInfo(Type type)
    {
        HasFrame = Overrides(type, "OnFrame");
        HasPhysicsStep = Overrides(type, "OnPhysicsStep");
        HasLateFrame = Overrides(type, "OnLateFrame");
        HasGui = Overrides(type, "OnGui");
    }

    public bool HasFrame { get; }

    public bool HasPhysicsStep { get; }

    public bool HasLateFrame { get; }

    public bool HasGui { get; }

    public static BehaviourTypeInfo Get(Type type) => Cache.GetOrAdd(type, t => new BehaviourTypeInfo(t));

    private static bool Overrides(Type type, string name)
    {
        // NonPublic is needed because the hooks are protected. An override inherited from an
        // intermediate class counts too, since its declaring type is not Behaviour.
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}
