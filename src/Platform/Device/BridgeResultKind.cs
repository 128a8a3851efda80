namespace Platform;

/// <summary>The result a caller asked of a static bridge call.</summary>
public enum BridgeResultKind
{
    Nothing,
    Bool,
    Text,
}
