namespace Game.Battle;

/// <summary>Checks on values received from the network or a controller before they reach a body or a transform.</summary>
public static class Finite
{
    public static bool Vector(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>A usable rotation: finite and not of zero length.</summary>
    public static bool Rotation(Quaternion q) => float.IsFinite(q.LengthSquared()) && q.LengthSquared() > 1e-6f;
}
