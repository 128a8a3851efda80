namespace Platform;

/// <summary>One debug line drawn this frame.</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color);

/// <summary>Debug lines drawn by game code; kept for the frame they were drawn in, so tests can read them.</summary>
public sealed class DebugDraw : IHostModule
{
    private readonly List<DebugLine> lines = new();

    public static IReadOnlyList<DebugLine> Lines => Host.RequireCurrent().Module<DebugDraw>().lines;

    public static void Line(Vector3 from, Vector3 to, Color color) =>
        Host.RequireCurrent().Module<DebugDraw>().lines.Add(new DebugLine(from, to, color));

    void IHostModule.Attach(Host host) => host.AddHook(HookPlace.DebugLinesClear, lines.Clear);
}
