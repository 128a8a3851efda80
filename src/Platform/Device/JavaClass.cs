namespace Platform;

/// <summary>
/// An opened Java class: static calls by method name with boxed arguments. The host routes the
/// calls to the fake registered for the class name.
/// </summary>
public sealed class JavaClass
{
    private readonly BridgeFake fake;
    private readonly AndroidBridgeModule module;

    internal JavaClass(BridgeFake fake, AndroidBridgeModule module)
    {
        this.fake = fake;
        this.module = module;
    }

    /// <summary>The full class name, for example "com.example.Bridge".</summary>
    public string Name => fake.ClassName;

    /// <summary>Calls a static method that returns nothing.</summary>
    public void Call(string method, params object?[]? args) => Invoke(method, args, BridgeResultKind.Nothing);

    /// <summary>Calls a static method that returns a boolean.</summary>
    public bool CallBool(string method, params object?[]? args) =>
        Invoke(method, args, BridgeResultKind.Bool) switch
        {
            null => false,
            bool b => b,
            var other => throw Mismatch(method, other, "boolean"),
        };

    /// <summary>Calls a static method that returns a text; a Java null reads as null.</summary>
    public string? CallText(string method, params object?[]? args) =>
        Invoke(method, args, BridgeResultKind.Text) switch
        {
            null => null,
            string s => s,
            var other => throw Mismatch(method, other, "String"),
        };

    private object? Invoke(string method, object?[]? args, BridgeResultKind result)
    {
        if (string.IsNullOrEmpty(method)) throw new BridgeException($"java.lang.NoSuchMethodError: empty method name on {Name}");
        var copy = args == null ? Array.Empty<object?>() : (object?[])args.Clone();
        for (int i = 0; i < copy.Length; i++)
        {
            if (!CanCross(copy[i]))
            {
                throw new BridgeException(
                    $"Argument {i} of {Name}.{method} is a {copy[i]!.GetType().Name}, which has no Java form.");
            }
        }
        var call = new BridgeCall(Name, method, copy, result, Clock.FrameCount);
        module.Record(call);
        return fake.Invoke(call);
    }

    /// <summary>Only values with a Java form cross the bridge: primitives, texts, Java handles and arrays of them.</summary>
    private static bool CanCross(object? value) => value switch
    {
        null => true,
        string or bool or char or sbyte or byte or short or int or long or float or double => true,
        JavaObject or JavaClass => true,
        Array a when a.Rank == 1 => a.Cast<object?>().All(CanCross),
        _ => false,
    };

    private BridgeException Mismatch(string method, object value, string wanted) =>
        new($"{Name}.{method} returned a {value.GetType().Name} where a {wanted} was expected.");

    public override string ToString() => Name;
}
