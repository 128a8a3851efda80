namespace Platform.Tests.Core;

/// <summary>What the test fixtures did, in call order; cleared by every new test host.</summary>
internal static class Journal
{
    private static readonly List<string> lines = new();
    private static readonly Dictionary<string, object> remembered = new();

    public static IReadOnlyList<string> Lines => lines;

    public static void Add(string line) => lines.Add(line);

    public static void Clear()
    {
        lines.Clear();
        remembered.Clear();
    }

    /// <summary>Keeps a reference by name, for fixtures created where the test cannot reach them.</summary>
    public static void Remember(string name, object value) => remembered[name] = value;

    public static T? Recall<T>(string name) where T : class => remembered.TryGetValue(name, out var v) ? v as T : null;

    /// <summary>The lines that end with one of the given events ("a:start" matches "start").</summary>
    public static string[] Only(params string[] events) =>
        lines.Where(l => events.Any(e => l.EndsWith(":" + e, StringComparison.Ordinal) || l == e)).ToArray();

    public static int IndexOf(string line) => lines.IndexOf(line);
}
