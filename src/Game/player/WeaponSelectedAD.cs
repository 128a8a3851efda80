namespace Game.Player;

/// <summary>
/// The badge on a weapon button of the loadout screen's arsenal: how many rewarded ads the player
/// has watched for the weapon out of how many unlock it ("2/3"). The weapon is the one the button's
/// object is named after. Shown only while rewarded ads are on and the weapon still needs ads.
/// </summary>
public class WeaponSelectedAD : Behaviour
{
    public Text? adtxt;

    /// <summary>The badge's parts, shown and hidden together.</summary>
    public List<SceneObject> _objs = new();

    /// <summary>Set by the loadout screen once the button is named and placed.</summary>
    public bool IsInit;

    // The text is rebuilt only when one of its numbers changes.
    [NonSerialized] private int shownCount = int.MinValue;
    [NonSerialized] private int shownLimit = int.MinValue;

    /// <summary>The weapon entry's name.</summary>
    public string WeaponName => Owner.Name;

    public void SetVisible(bool visible)
    {
        foreach (var part in _objs)
        {
            if (part.Exists() && part.ActiveSelf != visible) part.SetActive(visible);
        }
    }

    /// <summary>Whether the first part is shown; false without parts.</summary>
    public bool GetVisible() => _objs.Count > 0 && _objs[0].Exists() && _objs[0].ActiveSelf;

    public void OnInit() => Sync();

    /// <summary>Writes the watched count and the unlock count of the weapon.</summary>
    public void Sync()
    {
        string name = WeaponName;
        int count = Prefs.GetInt(RunForever.WeaponAdKeyPrefix + name, 0);
        int limit = ConfigDyncmicClient.ins.GetLimitTimes(name);
        if (count == shownCount && limit == shownLimit) return;
        shownCount = count;
        shownLimit = limit;
        if (adtxt != null) adtxt.Value = count + "/" + limit;
    }

    /// <summary>Whether the weapon still has ads to be watched before it can be chosen.</summary>
    public static bool NeedsAds(string weapon)
    {
        var config = ConfigDyncmicClient.ins;
        return config.EnableADReward && config.WillWatchAD(weapon) && !RunForever.HasTimesLimitUp(weapon);
    }

    protected override void OnWake() => SetVisible(false);

    protected override void OnFrame()
    {
        if (!IsInit) return;
        if (NeedsAds(WeaponName))
        {
            Sync();
            SetVisible(true);
        }
        else
        {
            SetVisible(false);
        }
    }
}
