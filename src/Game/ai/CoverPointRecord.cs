namespace Game.AI;

/// <summary>One saved cover point: where it stands, which way it faces, how it is used.</summary>
public readonly record struct CoverPointRecord(Vector3 Position, Quaternion Rotation, CoverPoint.Type Type)
{
    public static CoverPointRecord Of(CoverPoint cover) =>
        new(cover.Transform.Position, cover.Transform.Rotation, cover.type);
}
