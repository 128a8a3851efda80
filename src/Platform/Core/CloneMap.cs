using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>
/// Maps originals to copies while a hierarchy is instantiated, and copies field values by the
/// instantiate rules: references inside the hierarchy are remapped, configuration records
/// ([Serializable] classes of the game) are deep-cloned, arrays and lists are copied element by
/// element, and everything else (assets) is shared.
/// </summary>
public sealed class CloneMap
{
    private readonly Dictionary<EngineObject, EngineObject> map = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, object> records = new(ReferenceEqualityComparer.Instance);

    internal void Add(EngineObject original, EngineObject copy) => map[original] = copy;

    /// <summary>The copy of an object or component of the copied hierarchy; the original itself when it lies outside.</summary>
    public T? Map<T>(T? original) where T : EngineObject
    {
        if (original == null) return null;
        return map.TryGetValue(original, out var copy) ? (T)copy : original;
    }

    /// <summary>Copies one value by the instantiate rules.</summary>
    public object? CopyValue(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case EngineObject eo:
                return Map(eo);
            case Delegate:
                return null;
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        if (records.TryGetValue(value, out var done)) return done;
        if (type.IsArray)
        {
            var source = (Array)value;
            var element = type.GetElementType()!;
            var copy = Array.CreateInstance(element, source.Length);
            records[value] = copy;
            if (element.IsPrimitive || element.IsEnum)
            {
                Array.Copy(source, copy, source.Length);
            }
            else
            {
                for (int i = 0; i < source.Length; i++) copy.SetValue(CopyValue(source.GetValue(i)), i);
            }
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, source.Count)!;
            records[value] = copy;
            foreach (var item in source) copy.Add(CopyValue(item));
            return copy;
        }
        if (IsRecord(type))
        {
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            records[value] = copy;
            foreach (var f in FieldCache.AllFields(type))
            {
                f.SetValue(copy, CopyValue(f.GetValue(value)));
            }
            return copy;
        }
        return value;
    }

    private static bool IsRecord(Type type) =>
        type.IsClass && type.IsDefined(typeof(SerializableAttribute), false) && !IsFrameworkType(type) && !typeof(Delegate).IsAssignableFrom(type);

    private static bool IsFrameworkType(Type type) =>
        type.Assembly == typeof(object).Assembly || (type.Namespace?.StartsWith("System", StringComparison.Ordinal) ?? false);

    /// <summary>Copies the instantiable fields of a component onto its copy.</summary>
    internal void CopyComponentFields(Component source, Component copy)
    {
        if (copy is ICustomClone custom)
        {
            custom.CopyFrom(source, this);
            return;
        }
        foreach (var f in FieldCache.ComponentFields(source.GetType()))
        {
            f.SetValue(copy, CopyValue(f.GetValue(source)));
        }
    }
}

/// <summary>Per-type field lists used by instantiate.</summary>
internal static class FieldCache
{
    private static readonly Dictionary<Type, FieldInfo[]> Components = new();
    private static readonly Dictionary<Type, FieldInfo[]> All = new();
    private static readonly object Gate = new();

    private const BindingFlags Flags =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Public and [Persist] fields declared below the engine's own component classes.</summary>
    public static FieldInfo[] ComponentFields(Type type)
    {
        lock (Gate)
        {
            if (Components.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
            {
                foreach (var f in t.GetFields(Flags))
                {
                    if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    if (f.IsPublic || f.IsDefined(typeof(PersistAttribute), false)) list.Add(f);
                }
            }
            var result = list.ToArray();
            Components[type] = result;
            return result;
        }
    }

    /// <summary>Every instance field of a record type, its base classes included.</summary>
    public static FieldInfo[] AllFields(Type type)
    {
        lock (Gate)
        {
            if (All.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(object); t = t.BaseType) list.AddRange(t.GetFields(Flags));
            var result = list.ToArray();
            All[type] = result;
            return result;
        }
    }
}
