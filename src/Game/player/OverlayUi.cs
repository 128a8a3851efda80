/*
 * Turns each death into on-screen text, badges and sound, and fades them frame by frame.
 * CreateKillText is the entry: it stops at the local player's own death, otherwise AddKill builds
 * the feed line and, when the local player fired, branches into TeammateKilled or EnemyKilled.
 * EnemyKilled keeps the streak by writing KillContinu, whose setter redraws the badge. OnFrame
 * lowers the alphas and clears finished badges once the streak lapses. The static entry points act
 * on instance, set in OnWake, and do nothing while it is missing.
 */
using System.Globalization;

namespace Game.Player;

/// <summary>
/// The battle's text layer: a kill feed of at most four lines, a centred overlay text shown for a
/// while, and, for the local player's kills, a streak badge that fills one leaf per kill with its
/// count and rising sounds, headshot and grenade badges, a counter of enemies killed and a tip
/// after a teammate kill.
/// </summary>
public sealed partial class OverlayUi : Behaviour
{
    public const int MAX_KILL_LINES = 4;
    public const string KILLED_KEY = "击败了";
    public const string TOTAL_KILLS_KEY = "总共击败 ";
    public const string PEOPLE_KEY = " 人";
    public const string BADGE_LEAVES_NAME = "Image";

    /// <summary>Kills further apart than this start a new streak.</summary>
    public const float STREAK_SECONDS = 10f;

    /// <summary>How long the streak count stays up.</summary>
    public const float STREAK_TEXT_SECONDS = 10f;

    /// <summary>Streaks above this length play the last clip.</summary>
    public const int TOP_STREAK_CLIP = 6;

    public static OverlayUi? instance;

    /// <summary>The kill-feed lines, oldest first; kept for the whole process.</summary>
    public static Queue<SceneObject> KillTexts = new();

    [NonSerialized] public int totallyKillNumber;
    public Text? totallyKillText;
    public Image? fraggerKllImage;
    public Image? HeadKill;
    public SceneObject? killContinueImagePrefab;
    public List<AudioClip> audioClipsKill = new();
    [NonSerialized] public AudioSource? _mAudioSource;
    public SceneObject? KillMessage;
    public SceneObject? KillText;
    public Text? overlayText;
    public Image? bg;
    [NonSerialized] public List<SceneObject> killContinueFull = new();
    public CanvasGroup? killContinueContainer;
    public Image? Bone;
    public Sprite? killBone;
    public Sprite? godenkillBone;
    public Sprite? teambule;
    public SceneObject? duiyoutips;
    /// <summary>
    /// Clock.Time of the local player's last enemy kill; the streak test in EnemyKilled and the
    /// badge clean-up in OnFrame both measure from it.
    /// </summary>
    [NonSerialized] public float lastKillTime;
    [NonSerialized] public int killContinu;
    [NonSerialized] public Action showOverlayAction = new(6f);
    [NonSerialized] public List<SceneObject> killContinueLeaves = new();
    [NonSerialized] private Text? tipText;

    static OverlayUi() => Host.ProcessReset += () =>
    {
        instance = null;
        KillTexts = new Queue<SceneObject>();
    };

    protected override void OnWake()
    {
        instance = this;
        if (bg.Exists()) bg.Owner.SetActive(false);
    }

    protected override void OnStart()
    {
        if (killContinueContainer.Exists()) killContinueContainer.Alpha = 0f;
        _mAudioSource = GetComponent<AudioSource>();
        killContinueLeaves = LeavesOf(Bone);
    }

    protected override void OnDestroyed()
    {
        // Cleared only if it still points here, so an old overlay destroyed after a newer one woke
        // doesn't wipe the newer reference.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Shows a centred text for a while, always in white; the colour is not used.</summary>
    public static void ShowOverlayText(string text, Color color, float duration)
    {
        var overlay = instance;
        if (!overlay.Exists()) return;
        if (overlay.overlayText.Exists())
        {
            overlay.overlayText.Color = Color.White;
            overlay.overlayText.Value = text;
        }
        overlay.showOverlayAction.StartLifetime(duration);
    }

    /// <summary>A soldier died: a feed line naming both, and the local player's streak, counter and badges.</summary>
    public static void CreateKillText(Actor injured, Actor firer, bool isHead, KillType.killType kT)
    {
        var overlay = instance;
        if (!overlay.Exists()) return;
        if (injured.HasControl)
        {
            // The player's own death adds no line (and makes none): only the badge goes.
            if (overlay.Bone.Exists()) overlay.Bone.Owner.SetActive(false);
            return;
        }
        overlay.AddKill(injured, firer, isHead, kT);
    }

    private void AddKill(Actor injured, Actor firer, bool isHead, KillType.killType kT)
    {
        // Without a KillText prefab there is no feed line, yet the badges, streak and counter
        // below still run.
        SceneObject? line = KillText.Exists() ? World.Instantiate(KillText) : null;
        var lineText = line?.GetComponentInChildren<Text>(true);
        if (lineText != null) lineText.Value = firer.id + multiLangConst.GetValue(KILLED_KEY) + injured.id;

        if (firer.HasControl)
        {
            bool enemies = injured.team != firer.team;
            if (Bone.Exists()) Bone.Owner.SetActive(true);
            if (duiyoutips.Exists()) duiyoutips.SetActive(false);
            if (lineText != null) lineText.Color = Color.Green;
            // Full white restarts the badge's fade; OnFrame takes one unit of alpha off per
            // second, so it is gone after about a second.
            if (isHead && enemies && HeadKill.Exists()) HeadKill.Color = Color.White;
            if (kT == KillType.killType.fragger && enemies && fraggerKllImage.Exists()) fraggerKllImage.Color = Color.White;
            if (!enemies) TeammateKilled();
            else EnemyKilled(isHead);
        }

        if (line == null) return;
        if (KillMessage.Exists()) line.Transform.SetParent(KillMessage.Transform, false);
        KillTexts.Enqueue(line);
        while (KillTexts.Count > MAX_KILL_LINES)
        {
            // The queue is static and can outlive the objects in it, so a dequeued line may
            // already be gone.
            var oldest = KillTexts.Dequeue();
            if (oldest.Exists()) World.Destroy(oldest);
        }
    }

    private void TeammateKilled()
    {
        // Hides the leaves and swaps the sprite without touching streak or total. The next enemy
        // kill undoes both, through ShowLeavesRoot in the KillContinu setter and the godenkillBone
        // sprite.
        if (Bone.Exists())
        {
            var leaves = Bone.Transform.Find(BADGE_LEAVES_NAME);
            if (leaves != null) leaves.Owner.SetActive(false);
            Bone.Sprite = teambule;
        }
        if (duiyoutips.Exists()) duiyoutips.SetActive(true);
    }

    private void EnemyKilled(bool isHead)
    {
        totallyKillNumber++;
        if (totallyKillText.Exists())
        {
            totallyKillText.Value = multiLangConst.GetValue(TOTAL_KILLS_KEY) + totallyKillNumber.ToString(CultureInfo.InvariantCulture)
                + multiLangConst.GetValue(PEOPLE_KEY);
        }

        float now = Clock.Time;
        // The gap is measured from the previous kill, not from the streak's start: kills at 20, 29
        // and 38 seconds make a streak of 3, and a gap of exactly 10 still counts. The zero test
        // covers the first kill, when lastKillTime is still 0 and the clock may be below 10.
        if (now - lastKillTime > STREAK_SECONDS || killContinu == 0)
        {
            lastKillTime = now;
            KillContinu = 1;
            // The setter returns early when the badge has no leaves, so finished badges are
            // cleared here as well.
            KillContinueStop();
            Log.Info(isHead ? "爆头击杀" : "普通击杀");
        }
        else
        {
            lastKillTime = now;
            KillContinu = killContinu + 1;
        }

        // Set after the count, because writing KillContinu may have replaced Bone with a new
        // badge.
        if (Bone.Exists()) Bone.Sprite = godenkillBone;
        if (overlayText.Exists()) overlayText.Value = "x" + killContinu.ToString(CultureInfo.InvariantCulture);
        showOverlayAction.StartLifetime(STREAK_TEXT_SECONDS);

        // The streak length is the clip index: 1 plays entry 1, and 6 or more plays entry 6, so
        // the list needs seven entries to cover them all.
        int clip = Math.Min(killContinu, TOP_STREAK_CLIP);
        if (_mAudioSource.Exists() && clip < audioClipsKill.Count) _mAudioSource.PlayOneShot(audioClipsKill[clip]);
        else Log.Warning($"OverlayUi: no streak sound {clip}; the streak is shown silent.");
        Log.Info(killContinu > TOP_STREAK_CLIP
            ? "连续击杀杀杀杀杀杀杀杀杀杀杀杀杀杀杀杀杀杀超过6"
            : "连杀杀" + killContinu.ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnFrame()
    {
        float now = Clock.Time;
        // killContinu keeps its old value after the lapse; EnemyKilled starts again at 1 by the
        // same time test.
        if (now - lastKillTime > STREAK_SECONDS || killContinu == 0) KillContinueStop();

        float dt = Clock.DeltaTime;
        if (overlayText.Exists())
        {
            overlayText.Enabled = !showOverlayAction.TrueDone();
            float alpha = Math.Max(0f, overlayText.Color.A - dt);
            overlayText.SetAlpha(alpha);
            // The badge container and the teammate tip copy the overlay text's alpha and so fade
            // with it; without an overlay text neither is faded here.
            if (killContinueContainer.Exists()) killContinueContainer.Alpha = alpha;
            if (!tipText.Exists() && duiyoutips.Exists()) tipText = duiyoutips.GetComponentInChildren<Text>(true);
            if (tipText.Exists()) tipText.Color = Color.White.WithAlpha(alpha);
        }
        Fade(fraggerKllImage, dt);
        Fade(HeadKill, dt);
    }

    private static void Fade(Image? badge, float dt)
    {
        if (badge.Exists()) badge.Color = Color.White.WithAlpha(Math.Max(0f, badge.Color.A - dt));
    }
}
