namespace Game.Battle;

/// <summary>
/// Switches its object off after a time and rewinds, so a pooled effect counts down afresh each
/// time it is switched on again.
/// </summary>
public sealed class AutoDisable : Behaviour
{
    public float m_fMaxTime;
    [NonSerialized] public float m_fTime;

    protected override void OnStart() => m_fTime = m_fMaxTime;

    protected override void OnFrame()
    {
        if (m_fTime > 0f)
        {
            m_fTime -= Clock.DeltaTime;
            return;
        }
        Owner.SetActive(false);
        m_fTime = m_fMaxTime;
    }
}
