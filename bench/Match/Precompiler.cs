using System.Reflection;
using System.Runtime.CompilerServices;

namespace Bench.Match;

/// <summary>
/// Compiles every plain method of the given assemblies ahead of the measured rows, so that a row
/// does not pay for code (vehicles, a weapon, a routine) that an earlier row never reached.
/// </summary>
public static class Precompiler
{
    private const BindingFlags Declared =
        BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>Compiles what it can and returns how many methods it compiled.</summary>
    public static int Compile(params Assembly[] assemblies)
    {
        int count = 0;
        foreach (var assembly in assemblies)
        {
            foreach (var type in Types(assembly))
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() == null) continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                        count++;
                    }
                    catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException or TypeLoadException)
                    {
                        // Methods the runtime cannot compile on their own are compiled when first called.
                    }
                }
            }
        }
        return count;
    }

    private static IEnumerable<Type> Types(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }
}
