/*
 * Runs listeners stored as data by finding the named method through reflection and calling it on
 * the target. Invoke settles the parameter type and value from the call's argument mode, then Find
 * looks up a method by runtime type, name and parameter type. Lookups share one static cache; a
 * missing method or an exception thrown by the listener is logged, not passed to the caller.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform.UI;

/// <summary>Resolves persistent calls to methods on the target's runtime type and calls them.</summary>
internal static class PersistentCallInvoker
{
    /// <summary>
    /// DeclaredOnly lets Find search one class at a time, which also reaches private methods of
    /// base classes.
    /// </summary>
    private const BindingFlags Flags =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// A failed lookup is cached as null too, so it is not searched again, though Invoke still logs
    /// each failed call.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type Target, string Method, Type? Parameter), MethodInfo?> Cache = new();

    /// <summary>Calls one persistent call; <paramref name="dynamicType"/> is null for an event without argument.</summary>
    public static void Invoke(PersistentCall call, Type? dynamicType, object? dynamicValue)
    {
        var target = call.Target;
        if (!target.Exists() || string.IsNullOrEmpty(call.Method)) return;

        Type? parameter;
        object? argument;
        switch (call.Argument)
        {
            case PersistentArgument.Dynamic:
                parameter = dynamicType;
                argument = dynamicValue;
                break;
            case PersistentArgument.None:
                parameter = null;
                argument = null;
                break;
            default:
                parameter = call.FixedArgumentType;
                argument = call.FixedArgument;
                break;
        }

        var method = Find(target.GetType(), call.Method, parameter);
        if (method == null)
        {
            string wanted = parameter == null ? "no parameters" : "a parameter of type " + parameter.Name;
            Log.Error($"Event call {call.Method} on {target.Name} ({target.GetType().Name}) found no method with {wanted}.");
            return;
        }
        try
        {
            // A null argument with a known parameter type is still passed, as a one-element array.
            method.Invoke(target, parameter == null ? null : [argument]);
        }
        catch (TargetInvocationException e)
        {
            // Reflection wraps the listener's exception; the inner one shows the real failure.
            Log.Exception(e.InnerException ?? e);
        }
        catch (ArgumentException e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>The most-derived instance method of that name taking no parameters, or one that accepts the type.</summary>
    private static MethodInfo? Find(Type type, string name, Type? parameter) =>
        Cache.GetOrAdd((type, name, parameter), key =>
        {
            for (var t = key.Target; t != null && t != typeof(object); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(Flags))
                {
                    if (m.Name != key.Method || m.IsGenericMethodDefinition) continue;
                    var ps = m.GetParameters();
                    // Matching is by assignment, without numeric conversion: an int argument fits
                    // an object parameter but not a float one. The first match in a class wins.
                    if (key.Parameter == null)
                    {
                        if (ps.Length == 0) return m;
                    }
                    else if (ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(key.Parameter))
                    {
                        return m;
                    }
                }
            }
            return null;
        });
}
