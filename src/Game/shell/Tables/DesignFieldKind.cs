namespace Game.Shell.Tables;

/// <summary>How one field of a design-data row is encoded.</summary>
public enum DesignFieldKind
{
    /// <summary>Unsigned 32-bit, plain varint.</summary>
    UInt32,

    /// <summary>Signed 32-bit, plain varint (negative values take ten bytes, never zigzag).</summary>
    Int32,

    /// <summary>Length-delimited UTF-8.</summary>
    Text,

    /// <summary>Fixed 32-bit float.</summary>
    Float,
}
