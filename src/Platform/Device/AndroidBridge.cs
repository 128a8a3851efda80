namespace Platform;

/// <summary>
/// The seam to the app's Android part: open Java classes by full name, make static calls, read the
/// current activity, and receive callbacks addressed by object name and method name.
/// </summary>
public static class AndroidBridge
{
    private static AndroidBridgeModule Module => Host.RequireCurrent().Module<AndroidBridgeModule>();

    /// <summary>Opens a Java class by full name; throws <see cref="BridgeException"/> when the device has no such class.</summary>
    public static JavaClass Class(string fullName) => Module.Open(fullName);

    /// <summary>The app's current activity, or null when there is none.</summary>
    public static JavaObject? CurrentActivity => Module.ReadActivity();

    /// <summary>Makes a class exist on this host, answered by a new fake.</summary>
    public static BridgeFake Register(string fullName) => Module.Register(fullName);

    public static T Register<T>(T fake) where T : BridgeFake => Module.Register(fake);

    public static IReadOnlyList<BridgeCall> Calls => Module.Calls;

    /// <summary>Sends a callback from any thread; delivered on the main thread at the next frame.</summary>
    public static void SendCallback(string objectName, string method, string? text = "")
    {
        var host = Host.RequireCurrent();
        if (Environment.CurrentManagedThreadId == host.MainThread)
        {
            host.Module<AndroidBridgeModule>().SendCallback(objectName, method, text);
            return;
        }
        // Off the main thread the host's module table must not be touched; the host's queue is safe.
        var message = text ?? "";
        host.Post(() => AndroidBridgeModule.Deliver(objectName, method, message));
    }
}
