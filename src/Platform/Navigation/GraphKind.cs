namespace Platform.Navigation;

/// <summary>Graph kinds as written in the level cache.</summary>
internal enum GraphKind : byte
{
    None = 0,
    NavMesh = 1,
    Grid = 2,
}
