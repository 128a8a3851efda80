using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>
/// Maps originals to copies while a hierarchy is instantiated, and copies field values by the
/// instantiate rules: references inside the hierarchy are remapped, configuration records
/// ([Serializable] classes and structs of the game) are deep-cloned, arrays and lists are copied
/// element by element, and everything else (assets) is shared.
/// </summary>
public sealed class CloneMap
{
    private readonly Dictionary<EngineObject, EngineObject> map = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, object> records = new(ReferenceEqualityComparer.Instance);

    [ThreadStatic] private static Stack<CloneMap>? spare;

    /// <summary>Original and copy objects in hierarchy order, filled by instantiate.</summary>
    internal readonly List<(SceneObject Original, SceneObject Copy)> Pairs = new();

    /// <summary>Objects whose active state changed while the copy was placed.</summary>
    internal readonly List<SceneObject> Changed = new();

    /// <summary>An empty map, reused from an earlier instantiate on this thread when one is free.</summary>
    internal static CloneMap Rent() => spare != null && spare.Count > 0 ? spare.Pop() : new CloneMap();

    /// <summary>Empties the map and keeps it for the next instantiate; a nested instantiate rents its own.</summary>
    internal void Return()
    {
        map.Clear();
        records.Clear();
        Pairs.Clear();
        Changed.Clear();
        (spare ??= new Stack<CloneMap>()).Push(this);
    }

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
        var kind = CopyKinds.Of(type);
        if (kind == CopyKind.Share) return value;
        if (kind == CopyKind.Struct) return CopyStruct(value, type);
        if (records.TryGetValue(value, out var done)) return done;
        switch (kind)
        {
            case CopyKind.Array:
                return CopyArray((Array)value, type);
            case CopyKind.List:
            {
                var source = (IList)value;
                var copy = (IList)Activator.CreateInstance(type, source.Count)!;
                records[value] = copy;
                foreach (var item in source) copy.Add(CopyValue(item));
                return copy;
            }
            default:
            {
                var copy = CopyKinds.NewRecord(type);
                records[value] = copy;
                FieldCopiers.ForRecord(type)(value, copy, this);
                return copy;
            }
        }
    }

    private object CopyArray(Array source, Type type)
    {
        var element = type.GetElementType()!;
        var copy = (Array)source.Clone();
        records[source] = copy;
        // Plain values and shared value types need nothing more than the shallow copy.
        if (element.IsValueType && CopyKinds.Of(element) == CopyKind.Share) return copy;
        if (copy.Rank != 1) return copy;
        for (int i = 0; i < copy.Length; i++) copy.SetValue(CopyValue(source.GetValue(i)), i);
        return copy;
    }

    private object CopyStruct(object boxed, Type type)
    {
        var copy = RuntimeHelpers.GetUninitializedObject(type);
        foreach (var f in FieldCache.RecordFields(type)) f.SetValue(copy, CopyValue(f.GetValue(boxed)));
        return copy;
    }

    /// <summary>Copies the instantiable fields of a component onto its copy.</summary>
    internal void CopyComponentFields(Component source, Component copy)
    {
        if (copy is ICustomClone custom)
        {
            custom.CopyFrom(source, this);
            return;
        }
        FieldCopiers.ForComponent(source.GetType())(source, copy, this);
    }
}

/// <summary>
/// Per component or record type, a compiled copy of its instantiable fields: plain values are
/// assigned as they are, everything else goes through <see cref="CloneMap.CopyValue"/>.
/// </summary>
internal static class FieldCopiers
{
    private static readonly ConcurrentDictionary<Type, Action<object, object, CloneMap>> Components = new();
    private static readonly ConcurrentDictionary<Type, Action<object, object, CloneMap>> Records = new();
    private static readonly MethodInfo CopyValueMethod = typeof(CloneMap).GetMethod(nameof(CloneMap.CopyValue))!;

    public static Action<object, object, CloneMap> ForComponent(Type type) =>
        Components.GetOrAdd(type, t => Build(t, FieldCache.ComponentFields(t)));

    /// <summary>For a [Serializable] class of the game.</summary>
    public static Action<object, object, CloneMap> ForRecord(Type type) =>
        Records.GetOrAdd(type, t => Build(t, FieldCache.RecordFields(t)));

    private static Action<object, object, CloneMap> Build(Type type, FieldInfo[] fields)
    {
        // Compiled code cannot assign read-only fields (nor fields of a boxed struct): reflection copies those.
        var reflected = type.IsValueType ? fields : fields.Where(f => f.IsInitOnly).ToArray();
        Action<object, object, CloneMap>? compiled = null;
        if (reflected.Length < fields.Length)
        {
            try
            {
                compiled = Compile(type, fields.Where(f => !f.IsInitOnly).ToArray());
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
            {
                // A field the compiler cannot reach is still copied, through reflection.
                reflected = fields;
            }
        }
        if (reflected.Length == 0) return compiled ?? Nothing;
        return (s, c, m) =>
        {
            compiled?.Invoke(s, c, m);
            foreach (var f in reflected) f.SetValue(c, m.CopyValue(f.GetValue(s)));
        };
    }

    private static void Nothing(object source, object copy, CloneMap map)
    {
    }

    private static Action<object, object, CloneMap> Compile(Type type, FieldInfo[] fields)
    {
        var source = Expression.Parameter(typeof(object), "source");
        var copy = Expression.Parameter(typeof(object), "copy");
        var map = Expression.Parameter(typeof(CloneMap), "map");
        var from = Expression.Variable(type, "from");
        var to = Expression.Variable(type, "to");
        var body = new List<Expression>
        {
            Expression.Assign(from, Expression.Convert(source, type)),
            Expression.Assign(to, Expression.Convert(copy, type)),
        };
        foreach (var f in fields)
        {
            Expression value = Expression.Field(from, f);
            if (!IsPlain(f.FieldType))
                value = Expression.Convert(Expression.Call(map, CopyValueMethod, Expression.Convert(value, typeof(object))), f.FieldType);
            body.Add(Expression.Assign(Expression.Field(to, f), value));
        }
        body.Add(Expression.Empty());
        return Expression.Lambda<Action<object, object, CloneMap>>(Expression.Block(new[] { from, to }, body), source, copy, map).Compile();
    }

    /// <summary>A value copied as it is: text, or a value type the copy rules share.</summary>
    private static bool IsPlain(Type type) =>
        type == typeof(string) ||
        (type.IsValueType && Nullable.GetUnderlyingType(type) == null && CopyKinds.Of(type) == CopyKind.Share);
}

internal enum CopyKind
{
    /// <summary>Kept as it is: plain values and assets.</summary>
    Share,
    Array,
    List,

    /// <summary>A [Serializable] class of the game: cloned field by field.</summary>
    Record,

    /// <summary>A [Serializable] struct of the game that holds references: copied field by field.</summary>
    Struct,
}

/// <summary>How values of each type are copied, worked out once per type.</summary>
internal static class CopyKinds
{
    private static readonly ConcurrentDictionary<Type, CopyKind> Kinds = new();
    private static readonly ConcurrentDictionary<Type, ConstructorInfo?> Constructors = new();

    public static CopyKind Of(Type type) => Kinds.GetOrAdd(type, Decide);

    private static CopyKind Decide(Type type)
    {
        if (type.IsArray) return CopyKind.Array;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return CopyKind.List;
        if (type.IsPrimitive || type.IsEnum || type.IsPointer || IsFrameworkType(type)) return CopyKind.Share;
        if (!type.IsDefined(typeof(SerializableAttribute), false) || typeof(Delegate).IsAssignableFrom(type)) return CopyKind.Share;
        if (type.IsClass) return CopyKind.Record;
        return HoldsReferences(type, 0) ? CopyKind.Struct : CopyKind.Share;
    }

    /// <summary>Whether a struct has a field that may need remapping or cloning.</summary>
    private static bool HoldsReferences(Type type, int depth)
    {
        if (depth > 8) return true;
        foreach (var f in FieldCache.RecordFields(type))
        {
            var t = f.FieldType;
            if (t == typeof(string) || t.IsPrimitive || t.IsEnum) continue;
            if (!t.IsValueType) return true;
            if (!IsFrameworkType(t) && HoldsReferences(t, depth + 1)) return true;
        }
        return false;
    }

    private static bool IsFrameworkType(Type type) =>
        type.Assembly == typeof(object).Assembly || (type.Namespace?.StartsWith("System", StringComparison.Ordinal) ?? false);

    /// <summary>A fresh record: its own constructor runs, so skipped fields keep their initial values.</summary>
    public static object NewRecord(Type type)
    {
        var ctor = Constructors.GetOrAdd(type, t =>
            t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
        return ctor != null ? ctor.Invoke(null) : RuntimeHelpers.GetUninitializedObject(type);
    }
}

/// <summary>Per-type field lists used by instantiate.</summary>
internal static class FieldCache
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Components = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Records = new();

    private const BindingFlags Flags =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static bool Skipped(FieldInfo f) =>
        f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), false) || typeof(Delegate).IsAssignableFrom(f.FieldType);

    /// <summary>Public and [Persist] fields declared below the engine's own component classes.</summary>
    public static FieldInfo[] ComponentFields(Type type) => Components.GetOrAdd(type, t =>
    {
        var list = new List<FieldInfo>();
        for (var c = t; c != null && c != typeof(Behaviour) && c != typeof(Component); c = c.BaseType)
        {
            foreach (var f in c.GetFields(Flags))
            {
                if (f.IsInitOnly || Skipped(f)) continue;
                if (f.IsPublic || f.IsDefined(typeof(PersistAttribute), false)) list.Add(f);
            }
        }
        return list.ToArray();
    });

    /// <summary>Every instance field of a record type, its base classes included, but [NonSerialized] ones and delegates.</summary>
    public static FieldInfo[] RecordFields(Type type) => Records.GetOrAdd(type, t =>
    {
        var list = new List<FieldInfo>();
        for (var c = t; c != null && c != typeof(object) && c != typeof(ValueType); c = c.BaseType)
        {
            foreach (var f in c.GetFields(Flags))
            {
                if (!Skipped(f)) list.Add(f);
            }
        }
        return list.ToArray();
    });
}

