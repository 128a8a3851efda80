namespace Game.Battle;

/// <summary>Shows a high-quality object from a given engine preset upwards, else its low-quality version.</summary>
public sealed class QualitySwitcher : Behaviour
{
    /// <summary>The lowest engine preset that shows <see cref="hqObject"/>.</summary>
    public int hqLevel = 5;
    public SceneObject? hqObject;
    public SceneObject? lqObject;
    [NonSerialized] public SceneObject? activeObject;

    protected override void OnWake()
    {
        bool low = QualitySettings.Level < hqLevel;
        if (hqObject.Exists()) hqObject.SetActive(!low);
        if (lqObject.Exists()) lqObject.SetActive(low);
        activeObject = low ? (lqObject.Exists() ? lqObject : null) : (hqObject.Exists() ? hqObject : null);
    }
}
