namespace Platform;

/// <summary>
/// A handle to a Java object the bridge hands out (the current activity). It can be passed back
/// as a call argument; the host compares handles by reference.
/// </summary>
public sealed class JavaObject
{
    public JavaObject(string className, string label = "")
    {
        if (string.IsNullOrEmpty(className)) throw new ArgumentException("A Java object needs a class name.", nameof(className));
        ClassName = className;
        Label = label;
    }

    public string ClassName { get; }

    /// <summary>A name for logs and test failures.</summary>
    public string Label { get; }

    public override string ToString() => Label.Length > 0 ? $"{ClassName}({Label})" : ClassName;
}
