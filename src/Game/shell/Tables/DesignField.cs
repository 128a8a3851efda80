namespace Game.Shell.Tables;

/// <summary>One field of a design-data row: its number (1 is always the row's id), name and encoding.</summary>
public readonly record struct DesignField(int Number, string Name, DesignFieldKind Kind);
