using System.Collections.Concurrent;
using System.Reflection;

namespace Platform;

/// <summary>Finds instance methods by name on the runtime type, most-derived first, any visibility.</summary>
internal static class MethodLookup
{
    private static readonly ConcurrentDictionary<(Type, string, int), MethodInfo?> Cache = new();

    private const BindingFlags Flags =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>A method with exactly that many parameters (0 or 1), or null.</summary>
    public static MethodInfo? Find(Type type, string name, int parameterCount) =>
        Cache.GetOrAdd((type, name, parameterCount), key =>
        {
            for (var t = key.Item1; t != null && t != typeof(object); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(Flags))
                {
                    if (m.Name == key.Item2 && m.GetParameters().Length == key.Item3 && !m.IsGenericMethodDefinition)
                        return m;
                }
            }
            return null;
        });
}
