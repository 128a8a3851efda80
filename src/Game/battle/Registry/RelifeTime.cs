using System.Collections;
namespace Game.Battle;

/// <summary>The respawn countdown shown to the local player after death; lives on the object "RelifeTimeUI".</summary>
public partial class RelifeTime : Behaviour
{
    public const string NEXT_WAVE_KEY = "下一波增援：0";
    public const string SECONDS_KEY = "秒";
    public const float FIRST_WAIT = 1.5f;
    public const int COUNT_FROM = 5;

    [NonSerialized] public Text? text;

    protected override void OnWake() => text = GetComponent<Text>();

    protected override void OnStart() => SetText("");

    /// <summary>Switches the countdown's object on and starts counting.</summary>
    public void StartDao()
    {
        Owner.SetActive(true);
        StartRoutine(nameof(StartRelifeTime));
    }

    /// <summary>Counts 5 to 0 a second apart after a short wait; always 7.5 s, whatever the wave period.</summary>
    private IEnumerator StartRelifeTime()
    {
        yield return new WaitSeconds(FIRST_WAIT);
        for (int n = COUNT_FROM; n >= 0; n--)
        {
            SetText(multiLangConst.GetValue(NEXT_WAVE_KEY) + n.ToString(System.Globalization.CultureInfo.InvariantCulture) +
                multiLangConst.GetValue(SECONDS_KEY));
            yield return new WaitSeconds(1f);
        }
        SetText("");
    }

    private void SetText(string value)
    {
        if (text != null) text.Value = value;
    }
}
