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

    /// <summary>The colour the full-screen image shows now, and whether it is shown at all.</summary>
    [NonSerialized] public Color shownColor = Color.Clear;
    [NonSerialized] public bool imageShown;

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
        ShowImage(false);
    }

    protected override void OnFrame()
    {
        if (m_fTime > 0f)
        {
            ShowImage(true);
            m_fTime -= Clock.DeltaTime;
            // A zero fade time divides to infinity and clamps to full strength; it never makes NaN here.
            shownColor = Color.Lerp(Color.Clear, m_vColor, Mathx.Clamp01(m_fTime / m_fMaxTime));
        }
        else
        {
            shownColor = Color.Clear;
            ShowImage(false);
        }
    }

    // To do with the interface widgets (Platform.UI.Image, not in this build yet): find the image on
    // this object when first enabled, enable or disable it here and give it shownColor each frame.
    private void ShowImage(bool show) => imageShown = show;
}
