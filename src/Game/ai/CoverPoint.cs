namespace Game.AI;

/// <summary>
/// A place where a soldier takes cover, on an object named "Cover Point": the object's position is
/// where the soldier stands and its forward axis points at the obstacle, towards the side the cover
/// protects against.
/// </summary>
public partial class CoverPoint : Behaviour
{
    /// <summary>How a soldier uses the point.</summary>
    public enum Type
    {
        LeanLeft = 0,
        LeanRight = 1,
        Crouch = 2,
    }

    /// <summary>Cosine of 30°: threats within that angle of the forward axis are covered.</summary>
    public const float COS_MAX_COVER_ANGLE = 0.866f;

    public const string OBJECT_NAME = "Cover Point";

    public Type type = Type.Crouch;

    /// <summary>A bot has claimed the point. Not copied with the object: every level starts with all points free.</summary>
    [NonSerialized]
    public bool taken;

    /// <summary>True when the threat direction (a unit vector) lies within 30° of the way the point faces.</summary>
    public bool CoversDirection(Vector3 direction) =>
        Vector3.Dot(direction, Transform.Forward) >= COS_MAX_COVER_ANGLE;

    /// <summary>Makes a cover point object at a place, facing along the rotation's forward axis.</summary>
    public static CoverPoint Create(Vector3 position, Quaternion rotation, Type type, Transform? parent = null)
    {
        var obj = new SceneObject(OBJECT_NAME);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        if (parent != null)
        {
            obj.Transform.SetParent(parent, worldPositionStays: true);
        }
        var cover = obj.AddComponent<CoverPoint>();
        cover.type = type;
        return cover;
    }
}
