using System.Collections;

namespace Game.Player;

/// <summary>The landing dip: the view sinks by <see cref="BobAmount"/> and comes back, each way over <see cref="BobDuration"/>.</summary>
[Serializable]
public class LerpControlledBob
{
    public float BobDuration = 0.2f;
    public float BobAmount = 0.1f;

    [NonSerialized] public float m_Offset;

    public float Offset() => m_Offset;

    /// <summary>One dip, stepped once per physics step; run it as a routine.</summary>
    public IEnumerator DoBobCycle()
    {
        float t = 0f;
        while (t < BobDuration)
        {
            m_Offset = Mathx.Lerp(0f, BobAmount, BobDuration > 0f ? t / BobDuration : 1f);
            t += Clock.FixedDeltaTime;
            yield return WaitPhysicsStep.Instance;
        }
        t = 0f;
        while (t < BobDuration)
        {
            m_Offset = Mathx.Lerp(BobAmount, 0f, BobDuration > 0f ? t / BobDuration : 1f);
            t += Clock.FixedDeltaTime;
            yield return WaitPhysicsStep.Instance;
        }
        m_Offset = 0f;
    }
}
