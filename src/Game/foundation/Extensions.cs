namespace Game.Foundation;

/// <summary>Conversions between the 3D world (y up) and its x–z ground plane.</summary>
public static class Extensions
{
    public static Vector3 ToGround(this Vector3 v) => new(v.X, 0f, v.Z);

    public static Vector3 ToLocalZGround(this Vector3 v) => new(v.X, v.Y, 0f);

    public static Vector2 ToVector2XZ(this Vector3 v) => new(v.X, v.Z);

    public static Vector3 ToVector3XZ(this Vector2 v) => new(v.X, 0f, v.Y);

    /// <summary>The 2D cross product: positive when <paramref name="v2"/> lies counter-clockwise of <paramref name="v"/>.</summary>
    public static float Cross(this Vector2 v, Vector2 v2) => v.X * v2.Y - v.Y * v2.X;

    public static float AtanAngle(this Vector2 v) => MathF.Atan2(v.Y, v.X);

    /// <summary>
    /// The length of <paramref name="vector"/> along <paramref name="onto"/>, in units of
    /// <paramref name="onto"/>; 0 for a zero <paramref name="onto"/>.
    /// </summary>
    public static float ProjectionScalar(this Vector3 vector, Vector3 onto) => SMath.ProjectScalar(vector, onto);
}
