namespace Platform;

/// <summary>
/// Per-host state of the Android bridge: the fakes standing in for Java classes, every call made,
/// the current activity, and the callbacks waiting for the next frame.
/// </summary>
public sealed class AndroidBridgeModule : IHostModule
{
    private readonly Dictionary<string, BridgeFake> fakes = new(StringComparer.Ordinal);
    private readonly List<BridgeCall> calls = new();
    private readonly Queue<(int Frame, string ObjectName, string Method, string Text)> pending = new();
    private Host? host;

    /// <summary>The activity handed to bridge classes; null when the app has none.</summary>
    public JavaObject? Activity { get; set; } = new("android.app.Activity", "MainActivity");

    /// <summary>When set, reading the current activity throws it, as a broken player class would.</summary>
    public Exception? ActivityError { get; set; }

    /// <summary>Every call through the bridge, in order, whatever the class.</summary>
    public IReadOnlyList<BridgeCall> Calls
    {
        get { lock (calls) return calls.ToArray(); }
    }

    /// <summary>Callbacks sent but not delivered yet.</summary>
    public int PendingCallbacks
    {
        get { lock (pending) return pending.Count; }
    }

    void IHostModule.Attach(Host owner)
    {
        host = owner;
        owner.AddHook(HookPlace.BridgeCallbacks, DeliverDue);
    }

    /// <summary>Registers a fresh fake for the class name, replacing an earlier one.</summary>
    public BridgeFake Register(string className) => Register(new BridgeFake(className));

    public T Register<T>(T fake) where T : BridgeFake
    {
        ArgumentNullException.ThrowIfNull(fake);
        fake.Module = this;
        fakes[fake.ClassName] = fake;
        return fake;
    }

    public void Unregister(string className) => fakes.Remove(className);

    public BridgeFake? FakeFor(string className) => fakes.GetValueOrDefault(className);

    /// <summary>Opens a class by full name; a class the device lacks throws, as on a device.</summary>
    public JavaClass Open(string className)
    {
        if (className == null || !fakes.TryGetValue(className, out var fake))
            throw new BridgeException("java.lang.ClassNotFoundException: " + className);
        return new JavaClass(fake, this);
    }

    public JavaObject? ReadActivity()
    {
        if (ActivityError != null) throw ActivityError;
        return Activity;
    }

    internal void Record(BridgeCall call)
    {
        lock (calls) calls.Add(call);
    }

    /// <summary>
    /// Queues a callback from any thread. It reaches the named object's callback receivers on the main thread
    /// at the next frame, never inside the call that sent it.
    /// </summary>
    public void SendCallback(string objectName, string method, string? text)
    {
        var owner = host ?? throw new InvalidOperationException("The bridge module is not attached to a host.");
        text ??= "";
        if (Environment.CurrentManagedThreadId == owner.MainThread)
        {
            lock (pending) pending.Enqueue((Clock.FrameCount, objectName, method, text));
        }
        else
        {
            // Other threads hand over through the host's queue, which the next frame drains.
            owner.Post(() => Deliver(objectName, method, text));
        }
    }

    private void DeliverDue()
    {
        int frame = Clock.FrameCount;
        while (true)
        {
            (int Frame, string ObjectName, string Method, string Text) next;
            lock (pending)
            {
                if (pending.Count == 0 || pending.Peek().Frame >= frame) return;
                next = pending.Dequeue();
            }
            Deliver(next.ObjectName, next.Method, next.Text);
        }
    }

    internal static void Deliver(string objectName, string method, string text)
    {
        var target = string.IsNullOrEmpty(objectName) ? null : World.Find(objectName);
        if (target == null)
        {
            Log.Error($"Bridge callback {method} has no active object named {objectName}.");
            return;
        }
        bool anyReceiver = false;
        bool taken = false;
        for (int i = 0; i < target.ComponentCount; i++)
        {
            if (target.ComponentAt(i) is not Behaviour b || b.IsDestroyed || b is not IBridgeCallbackReceiver receiver) continue;
            anyReceiver = true;
            try
            {
                taken |= receiver.ReceiveBridgeCallback(method ?? "", text);
            }
            catch (Exception e)
            {
                Log.Exception(e);
                taken = true;
            }
        }
        if (!anyReceiver) Log.Error($"Bridge callback {method} has no receiver on {objectName}.");
        // The text comes from outside the game: an unknown name is reported and goes no further.
        else if (!taken) Log.Warning($"Bridge callback {method} is not one {objectName} takes; ignored.");
    }
}
