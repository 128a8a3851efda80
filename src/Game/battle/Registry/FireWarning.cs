namespace Game.Battle;

/// <summary>
/// Whether a shot just fired will pass close to a soldier, and when. The shot is followed as a
/// ballistic point, the soldier as moving at its present velocity.
/// </summary>
public static class FireWarning
{
    /// <summary>How close the shot must pass, and how far beyond the struck obstacle a soldier may stand, to be warned.</summary>
    public const float NEAR_MISS_DISTANCE = 5f;

    /// <summary>True when the shot comes within <see cref="NEAR_MISS_DISTANCE"/> of the soldier; t is then the time until it is abreast.</summary>
    /// <param name="obstacleDistance">How far the shot flies before the level stops it.</param>
    public static bool PassesClose(Vector3 shotPosition, Vector3 shotForward, float shotSpeed, Vector3 gravity,
        float obstacleDistance, Vector3 soldierPosition, Vector3 soldierVelocity, out float t)
    {
        t = 0f;
        // A shot without speed never arrives; the lead below would divide by zero.
        if (!(shotSpeed > 0f)) return false;

        Vector3 r = shotPosition - soldierPosition;
        Vector3 lead = r - soldierVelocity * (r.Length() / shotSpeed);
        float along = Vector3.Dot(lead, shotForward);
        if (MathF.Abs(along) > obstacleDistance + NEAR_MISS_DISTANCE) return false;

        t = -along / shotSpeed;
        Vector3 shotThen = shotPosition + shotForward * shotSpeed * t + gravity * (t * t * 0.5f);
        Vector3 soldierThen = soldierPosition + soldierVelocity * t;
        return Vector3.Distance(shotThen, soldierThen) < NEAR_MISS_DISTANCE;
    }
}
