/*
 * Checks how the ad badge on a weapon button turns a stored count of watched ads and a configured
 * "weapon:needed" list into a "watched/needed" text and its own visibility. The tests open a Host
 * first, then set the static configuration, build the badge and step the host so that the badge
 * can update before it is read. The button object's name links the three: it must match the weapon
 * in the list and the end of the preference key.
 */
namespace Game.Tests.Player;

public sealed class WeaponAdBadgeTests
{
    /// <summary>A weapon button with its badge, named after the weapon, as the loadout screen makes it.</summary>
    private static WeaponSelectedAD Badge(string weapon, bool init = true)
    {
        var button = new SceneObject(weapon);
        // Set up before it wakes, as a copy of the button template is.
        button.SetActive(false);
        var part = new SceneObject("AdBadge");
        part.Transform.SetParent(button.Transform, false);
        var text = new SceneObject("AdText");
        text.Transform.SetParent(part.Transform, false);
        var badge = button.AddComponent<WeaponSelectedAD>();
        badge.adtxt = text.AddComponent<Text>();
        badge._objs.Add(part);
        button.SetActive(true);
        if (init)
        {
            badge.IsInit = true;
            badge.OnInit();
        }
        return badge;
    }

    /// <summary>
    /// Replaces the whole static configuration, so no list from an earlier call remains; the badge
    /// must be stepped afterwards to show the change.
    /// </summary>
    private static void Configure(bool rewardedAds, params string[] unlockList)
    {
        var config = new ConfigDyncmicClient { EnableADReward = rewardedAds, weapon1_ad_list1 = unlockList.ToList() };
        ConfigDyncmicClient.ins = config;
    }

    /// <summary>
    /// With "M16:2" the AWP is not listed, so the needed count falls back to 999 and the badge
    /// shows. "AWP:0" hides at once, as 0 of 0 is already enough. With rewarded ads off the text
    /// still counts, but the badge hides.
    /// </summary>
    [Theory]
    [InlineData(true, "AWP:3", 0, true, "0/3")]
    [InlineData(true, "AWP:3", 2, true, "2/3")]
    [InlineData(true, "AWP:3", 3, false, "3/3")]
    [InlineData(true, "AWP:0", 0, false, "0/0")]
    [InlineData(true, "M16:2", 0, true, "0/999")]
    [InlineData(false, "AWP:3", 1, false, "1/3")]
    public void TheBadgeCountsWatchedAdsAndShowsOnlyWhileTheWeaponStillNeedsThem(bool rewardedAds, string listed, int watched, bool shown, string text)
    {
        using var host = new Host();
        Configure(rewardedAds, listed);
        Prefs.SetInt(RunForever.WeaponAdKeyPrefix + "AWP", watched);
        var badge = Badge("AWP");

        host.Step();

        Assert.Equal(shown, badge.GetVisible());
        Assert.Equal(text, badge.adtxt!.Value);
    }

    [Fact]
    public void ABadgeStaysHiddenUntilItsButtonIsSetUpAndThenFollowsTheCountAtOnce()
    {
        using var host = new Host();
        Configure(true, "AWP:2");
        var badge = Badge("AWP", init: false);
        host.Step();
        Assert.False(badge.GetVisible());
        Assert.Equal("", badge.adtxt!.Value);

        // Only the flag changes and OnInit is not called, so the next step alone must bring the
        // badge up.
        badge.IsInit = true;
        host.Step();
        Assert.True(badge.GetVisible());
        Assert.Equal("0/2", badge.adtxt.Value);

        RunForever.SetHasWatchAD("AWP");
        host.Step();
        Assert.Equal("1/2", badge.adtxt.Value);
        // The second ad makes it 2 of 2, which ends the need and hides the badge.
        RunForever.SetHasWatchAD("AWP");
        host.Step();
        Assert.False(badge.GetVisible());
    }

    [Fact]
    public void ABadgeWithoutPartsReportsItselfHidden()
    {
        using var host = new Host();
        var badge = new SceneObject("AWP").AddComponent<WeaponSelectedAD>();

        badge.SetVisible(true);

        Assert.False(badge.GetVisible());
    }
}
