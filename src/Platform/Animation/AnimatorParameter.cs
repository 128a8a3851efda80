namespace Platform;

/// <summary>A parameter declared by an animator controller, with its default value.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, float defaultFloat, int defaultInt, bool defaultBool)
    {
        Name = name;
        Type = type;
        DefaultFloat = defaultFloat;
        DefaultInt = defaultInt;
        DefaultBool = defaultBool;
        Id = Animator.ParameterId(name);
    }

    public string Name { get; }

    public AnimatorParameterType Type { get; }

    /// <summary>The number standing for the name (<see cref="Animator.ParameterId"/>).</summary>
    public int Id { get; }

    public float DefaultFloat { get; }

    public int DefaultInt { get; }

    public bool DefaultBool { get; }

    public override string ToString() => $"{Name} ({Type})";
}
