namespace Platform;

/// <summary>
/// Stands in for one Java bridge class: records every static call made to it and answers as told
/// (a value, an exception, or a handler). A method that was told nothing returns false, a null
/// text, or nothing.
/// </summary>
public class BridgeFake
{
    private readonly Dictionary<string, Func<BridgeCall, object?>> answers = new(StringComparer.Ordinal);
    private readonly List<BridgeCall> calls = new();

    public BridgeFake(string className)
    {
        if (string.IsNullOrWhiteSpace(className)) throw new ArgumentException("A bridge class needs a full name.", nameof(className));
        ClassName = className;
    }

    public string ClassName { get; }

    /// <summary>The module this fake is registered with; set by registration.</summary>
    internal AndroidBridgeModule? Module { get; set; }

    public IReadOnlyList<BridgeCall> Calls
    {
        get { lock (calls) return calls.ToArray(); }
    }

    public IEnumerable<BridgeCall> CallsTo(string method) => Calls.Where(c => c.Method == method);

    public int CountOf(string method) => Calls.Count(c => c.Method == method);

    public void ClearCalls()
    {
        lock (calls) calls.Clear();
    }

    /// <summary>The method returns this value from now on (a bool or a text).</summary>
    public BridgeFake Returns(string method, object? value) => On(method, _ => value);

    /// <summary>The method throws a bridge exception with this message from now on.</summary>
    public BridgeFake Throws(string method, string message) => On(method, _ => throw new BridgeException(message));

    public BridgeFake Throws(string method, Exception error) => On(method, _ => throw error);

    /// <summary>The method answers through the handler from now on; the handler may send callbacks.</summary>
    public BridgeFake On(string method, Func<BridgeCall, object?> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        answers[method] = answer;
        return this;
    }

    /// <summary>Sends a callback as the Java side would; it reaches the named object at the next frame.</summary>
    public void SendCallback(string objectName, string method, string? text = "")
    {
        var module = Module ?? throw new InvalidOperationException($"Bridge fake {ClassName} is not registered with a host.");
        module.SendCallback(objectName, method, text);
    }

    internal object? Invoke(BridgeCall call)
    {
        lock (calls) calls.Add(call);
        return Answer(call);
    }

    /// <summary>Whether the method was told how to answer (a value, an exception or a handler).</summary>
    protected bool HasAnswer(string method) => answers.ContainsKey(method);

    /// <summary>Answers one recorded call; a subclass can script a whole Java class here.</summary>
    protected virtual object? Answer(BridgeCall call) =>
        answers.TryGetValue(call.Method, out var answer) ? answer(call) : null;
}
