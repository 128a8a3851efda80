/*
 * Checks that a QualitySwitcher picks its high or low object from the quality level in force when
 * it comes alive. BuildSwitcher makes a template and returns the switcher of an instance of it, so
 * each test must set the level first and then read the objects' ActiveSelf. The high object shows
 * once the preset reaches hqLevel; below that the low object shows, if there is one.
 */
namespace Game.Tests.Battle.Quality;

public sealed class QualitySwitcherTests
{
    private static QualitySwitcher BuildSwitcher(int hqLevel, bool withLowObject)
    {
        var template = Templates.Build(() =>
        {
            var root = new SceneObject("Switcher");
            var hq = new SceneObject("High");
            hq.Transform.SetParent(root.Transform, false);
            var switcher = root.AddComponent<QualitySwitcher>();
            switcher.hqLevel = hqLevel;
            switcher.hqObject = hq;
            if (withLowObject)
            {
                var lq = new SceneObject("Low");
                lq.Transform.SetParent(root.Transform, false);
                switcher.lqObject = lq;
            }
            return root;
        });
        return World.Instantiate(template).GetComponent<QualitySwitcher>()!;
    }

    [Theory]
    [InlineData(0, 5, true, false)]
    [InlineData(4, 5, true, false)]
    [InlineData(3, 3, true, true)]
    [InlineData(2, 3, true, false)]
    [InlineData(1, 1, false, true)]
    [InlineData(0, 1, false, false)]
    public void ThePresetDecidesWhichObjectShows(int preset, int hqLevel, bool withLowObject, bool highShown)
    {
        using var host = new Host();
        QualitySettings.SetLevel(preset);

        var switcher = BuildSwitcher(hqLevel, withLowObject);

        Assert.Equal(highShown, switcher.hqObject!.ActiveSelf);
        if (withLowObject) Assert.Equal(!highShown, switcher.lqObject!.ActiveSelf);
        // With no low object and a preset under the threshold, as in preset 0 against hqLevel 1,
        // lqObject is null, so activeObject must be null too.
        var expected = highShown ? switcher.hqObject : switcher.lqObject;
        Assert.Same(expected, switcher.activeObject);
    }

    [Fact]
    public void TheDefaultThresholdNeverShowsTheHighObjectAtAnyGameLevel()
    {
        using var host = new Host();
        foreach (var value in new[] { QualityLevelSettings.Level.Low, QualityLevelSettings.Level.Normal, QualityLevelSettings.Level.Ultimate, QualityLevelSettings.Level.EditorOnly })
        {
            QualityLevelSettings.ApplyQualitySettings(value);
            var obj = new SceneObject("Switcher");
            var hq = new SceneObject("High");
            // The object sleeps while the component is added, so hqObject is already assigned when
            // SetActive(true) lets the switcher choose.
            obj.SetActive(false);
            var switcher = obj.AddComponent<QualitySwitcher>();
            switcher.hqObject = hq;
            obj.SetActive(true);
            Assert.Equal(5, switcher.hqLevel);
            Assert.False(hq.ActiveSelf);
        }
    }
}
