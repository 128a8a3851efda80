using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Platform;

/// <summary>Finds instance methods by name on the runtime type, most-derived first, any visibility.</summary>
internal static class MethodLookup
{
    private static readonly ConcurrentDictionary<(Type, string, int), MethodInfo?> Cache = new();
    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour>?> Callers = new();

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

    /// <summary>
    /// A compiled call of the parameterless method <see cref="Find"/> picks for that type (its result
    /// dropped), or null; built once per type and name, so repeated calls by name skip reflection.
    /// </summary>
    public static Action<Behaviour>? FindCaller(Type type, string name)
    {
        if (Callers.TryGetValue((type, name), out var caller)) return caller;
        return Callers.GetOrAdd((type, name), key => BuildCaller(Find(key.Item1, key.Item2, 0)));
    }

    private static Action<Behaviour>? BuildCaller(MethodInfo? method)
    {
        if (method == null || method.DeclaringType == null) return null;
        try
        {
            var target = Expression.Parameter(typeof(Behaviour), "target");
            var call = Expression.Call(Expression.Convert(target, method.DeclaringType), method);
            return Expression.Lambda<Action<Behaviour>>(call, target).Compile();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            // A signature the compiler cannot express still runs, through reflection.
            return b =>
            {
                try
                {
                    method.Invoke(b, null);
                }
                catch (TargetInvocationException e) when (e.InnerException != null)
                {
                    System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
                }
            };
        }
    }
}
