namespace Game.Player;

/// <summary>The score bar: each team's points.</summary>
public partial class ScoreUi : Behaviour
{
    public static ScoreUi? instance;

    [NonSerialized] public int blueScore;
    [NonSerialized] public int redScore;

    static ScoreUi() => Host.ProcessReset += () => instance = null;

    protected override void OnWake() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Offline, a death scores for the other team; online the server keeps the score.</summary>
    public static void AddScore(int blue, int red)
    {
        if (BattleServer.isnetwork) return;
        var bar = instance;
        if (!bar.Exists()) return;
        bar.blueScore += blue;
        bar.redScore += red;
    }
}
