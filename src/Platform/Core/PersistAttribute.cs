namespace Platform;

/// <summary>Marks a non-public field that instantiate copies like a public one.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class PersistAttribute : Attribute
{
}

/// <summary>A component that copies itself on instantiate instead of the field-by-field rules.</summary>
public interface ICustomClone
{
    void CopyFrom(Component source, CloneMap map);
}
