/*
 * Setup stores the camera's resting position and the curve's length, and must run before
 * DoHeadBob, which returns a bobbed position and then advances both cycle positions. The caller
 * applies the result, as the camera is not moved here.
 */
namespace Game.Player;

/// <summary>The optional walking head bob: a curve walked through at the player's speed on both axes.</summary>
[Serializable]
public class CurveControlledBob
{
    public float HorizontalBobRange = 0.33f;
    public float VerticalBobRange = 0.33f;

    public Curve Bobcurve = new(
        new CurveKey(0f, 0f), new CurveKey(0.5f, 1f), new CurveKey(1f, 0f), new CurveKey(1.5f, -1f), new CurveKey(2f, 0f));

    public float VerticaltoHorizontalRatio = 1f;

    [NonSerialized] public float m_CyclePositionX;
    [NonSerialized] public float m_CyclePositionY;
    [NonSerialized] public float m_BobBaseInterval;
    [NonSerialized] public Vector3 m_OriginalCameraPosition;
    [NonSerialized] public float m_Time;

    public void Setup(Camera camera, float bobBaseInterval)
    {
        m_BobBaseInterval = bobBaseInterval;
        m_OriginalCameraPosition = camera.Transform.LocalPosition;
        var keys = Bobcurve.Keys;
        // The last key's time is the cycle length, 2 for the default curve; a curve without keys
        // gives 0.
        m_Time = keys.Count > 0 ? keys[^1].Time : 0f;
    }

    public Vector3 DoHeadBob(float speed)
    {
        // Sampled before the advance below, so the first call after Setup uses the cycle's
        // starting position.
        float x = m_OriginalCameraPosition.X + Bobcurve.Evaluate(m_CyclePositionX) * HorizontalBobRange;
        float y = m_OriginalCameraPosition.Y + Bobcurve.Evaluate(m_CyclePositionY) * VerticalBobRange;

        // An interval of 0 would stall the cycle on infinity; it then stays where it is.
        if (m_BobBaseInterval > 0f)
        {
            // Progress follows distance walked: with an interval of 5, the default cycle of 2
            // takes 10 units of travel.
            float advance = speed * Clock.DeltaTime / m_BobBaseInterval;
            m_CyclePositionX += advance;
            m_CyclePositionY += advance * VerticaltoHorizontalRatio;
        }
        // Subtracting keeps the overshoot, so 2.1 wraps to 0.1 and the motion stays smooth.
        if (m_CyclePositionX > m_Time) m_CyclePositionX -= m_Time;
        if (m_CyclePositionY > m_Time) m_CyclePositionY -= m_Time;

        return new Vector3(x, y, 0f);
    }
}
