using System.Diagnostics.CodeAnalysis;

namespace Platform;

/// <summary>Anything the host owns: scene objects and their components.</summary>
public abstract class EngineObject
{
    private static int lastId;

    protected EngineObject()
    {
        Id = Interlocked.Increment(ref lastId);
    }

    /// <summary>Unique for the whole process run; never reused.</summary>
    public int Id { get; }

    public abstract string Name { get; set; }

    /// <summary>Set once the object has been destroyed; a destroyed object reads as absent.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool DestroyQueued { get; set; }

    public override string ToString() => $"{Name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>False for null and for destroyed objects: use it wherever a reference may outlive its object.</summary>
    public static bool Exists([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
