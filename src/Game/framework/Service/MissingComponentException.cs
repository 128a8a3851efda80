namespace Quorvex.Framework;

/// <summary>A component the framework needs is not in the scene.</summary>
public sealed class MissingComponentException : Exception
{
    public MissingComponentException(string message)
        : base(message)
    {
    }
}
