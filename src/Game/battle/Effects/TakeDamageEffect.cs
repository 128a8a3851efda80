namespace Game.Battle;

/// <summary>
/// The full-screen tint that flashes when the local player is hit, blue for team 0 and red for the
/// others. The tint is class-wide, so a second hit restarts the flash with the new colour.
/// </summary>
public sealed class TakeDamageEffect : Behaviour
{
    public static readonly Color BlueTint = new(0f, 0f, 0.7f, 1f);
    public static readonly Color RedTint = new(0.7f, 0f, 0f, 1f);

    /// <summary>Seconds of each flash started by <see cref="Play"/>.</summary>
    public const float PlaySeconds = 1f;

    public static float m_fTime;
    public static Color m_vColor = BlueTint;

    /// <summary>The time over which the tint fades from full strength.</summary>
    public float m_fMaxTime = 1f;

    [NonSerialized] public Image? m_pImage;

    [NonSerialized] private bool firstEnabled = true;

    static TakeDamageEffect() => Host.ProcessReset += () =>
    {
        m_fTime = 0f;
        m_vColor = BlueTint;
    };

    public static void Play(int iTeam)
    {
        m_vColor = iTeam != 0 ? RedTint : BlueTint;
        m_fTime = PlaySeconds;
    }

    protected override void OnEnabled()
    {
        if (!firstEnabled) return;
        firstEnabled = false;
        m_fTime = m_fMaxTime;
        m_pImage = GetComponent<Image>();
        if (m_pImage != null) m_pImage.Enabled = false;
    }

    protected override void OnFrame()
    {
        var image = m_pImage;
        if (m_fTime > 0f)
        {
            m_fTime -= Clock.DeltaTime;
            if (!image.Exists()) return;
            image.Enabled = true;
            // A zero fade time divides to infinity and clamps to full strength; it never makes NaN here.
            image.Color = Color.Lerp(Color.Clear, m_vColor, Mathx.Clamp01(m_fTime / m_fMaxTime));
        }
        else if (image.Exists())
        {
            image.Color = Color.Clear;
            image.Enabled = false;
        }
    }
}
