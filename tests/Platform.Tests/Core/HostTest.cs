namespace Platform.Tests.Core;

/// <summary>One host (one process run) per test, with the log captured and the journal cleared.</summary>
public abstract class HostTest : IDisposable
{
    protected HostTest(HostOptions? options = null)
    {
        Host = new Host(options);
        Journal.Clear();
        Logs = new LogCapture();
    }

    protected Host Host { get; }

    protected LogCapture Logs { get; }

    /// <summary>A new object of that name (under the parent, if any) with a probe of that type.</summary>
    protected static T Add<T>(string name, SceneObject? parent = null) where T : Component, new()
    {
        var obj = new SceneObject(name);
        if (parent != null) obj.Transform.SetParent(parent.Transform, false);
        return obj.AddComponent<T>();
    }

    public virtual void Dispose()
    {
        Logs.Dispose();
        Host.Dispose();
    }
}
