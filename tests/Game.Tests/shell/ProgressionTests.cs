/*
 * Checks how RunForever turns stored experience into a level and a title, and how watched ads
 * unlock weapons. The tests call its static members without a RunForever object in the scene,
 * because the state they need lies in Prefs and in static fields. Each test therefore makes a Host
 * first and only then writes Prefs or ConfigDyncmicClient.ins, so that the values belong to that
 * host.
 */
namespace Game.Tests.Shell;

public sealed class ProgressionTests
{
    /// <summary>
    /// The null row writes nothing, so the level follows from the starting experience of 50.
    /// Thresholds are tried from both sides: 299 is still level 2 and 300 is level 3. Level 30 is
    /// the ceiling, and a negative value counts as level 1.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(99, 1)]
    [InlineData(100, 2)]
    [InlineData(299, 2)]
    [InlineData(300, 3)]
    [InlineData(5699, 29)]
    [InlineData(5700, 30)]
    [InlineData(5899, 30)]
    [InlineData(10000, 30)]
    [InlineData(-40, 1)]
    public void LevelFollowsExperience(int? experience, int level)
    {
        using var host = new Host();
        if (experience is { } e) Prefs.SetInt("Exp", e);

        Assert.Equal(level, RunForever.GetLevel());
    }

    [Theory]
    [InlineData("cn", null, "等级1     列兵1")]
    [InlineData("en", null, "Level1     Private1")]
    [InlineData("cn", 300, "等级3     三等兵")]
    [InlineData("en", 300, "Level3     三等兵")]
    [InlineData("ft", 1500, "等級9     中士1")]
    [InlineData("cn", 10000, "等级30     元帥")]
    public void LevelTitleJoinsLevelAndRank(string language, int? experience, string title)
    {
        using var host = new Host();
        GameManager.SetupLanguage(language);
        if (experience is { } e) Prefs.SetInt("Exp", e);

        Assert.Equal(title, RunForever.GetLevelTitle());
    }

    [Fact]
    public void SetExperienceAddsToTheStoredValueAndSaves()
    {
        // Both hosts get this folder, so the second can only know 150 (the starting 50 plus 100)
        // if the first one wrote it to disk.
        var data = Directory.CreateTempSubdirectory("exp").FullName;
        try
        {
            using (new Host(new HostOptions { PersistentDataPath = data }))
            {
                Assert.Equal(50, RunForever.GetExperience());
                RunForever.SetExperience(100);
                Assert.Equal(150, RunForever.GetExperience());
                Assert.Equal(2, RunForever.GetLevel());
            }
            using var restarted = new Host(new HostOptions { PersistentDataPath = data });
            Assert.Equal(150, RunForever.GetExperience());
            RunForever.SetExperience(100);
            Assert.Equal(250, RunForever.GetExperience());
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void ExperienceStopsAtTheLargestValueInsteadOfWrapping()
    {
        using var host = new Host();
        // Adding 100 to this value passes int.MaxValue by 90; wrapped, it would turn negative and
        // drop the player to level 1.
        Prefs.SetInt("Exp", int.MaxValue - 10);

        RunForever.SetExperience(100);

        Assert.Equal(int.MaxValue, RunForever.GetExperience());
        Assert.Equal(30, RunForever.GetLevel());
    }

    /// <summary>
    /// Only m4 has a configured limit, here 3. The empty name and "ak" are open at a count of zero,
    /// while a name without an entry needs 999.
    /// </summary>
    [Theory]
    [InlineData("", 0, true)]
    [InlineData("ak", 0, true)]
    [InlineData("m4", 2, false)]
    [InlineData("m4", 3, true)]
    [InlineData("unlisted", 998, false)]
    [InlineData("unlisted", 999, true)]
    public void AWeaponIsUnlockedOnceItsWatchedCountReachesItsLimit(string weapon, int watched, bool unlocked)
    {
        using var host = new Host();
        ConfigDyncmicClient.ins = ConfigDyncmicClient.FromJson("""{ "weapon1_ad_list1": ["m4:3"] }""")!;
        Prefs.SetInt("wp_ad_" + weapon, watched);

        Assert.Equal(unlocked, RunForever.HasTimesLimitUp(weapon));
    }

    [Fact]
    public void SetHasWatchADCountsAndRemembersTheWeapon()
    {
        using var host = new Host();
        ConfigDyncmicClient.ins = ConfigDyncmicClient.FromJson("""{ "weapon1_ad_list1": ["m4:2"] }""")!;

        RunForever.SetHasWatchAD("m4");
        Assert.False(RunForever.HasTimesLimitUp("m4"));
        RunForever.SetHasWatchAD("m4");

        Assert.Equal(2, Prefs.GetInt("wp_ad_m4"));
        Assert.True(RunForever.HasTimesLimitUp("m4"));
        Assert.True(RunForever.hasWatchAD["m4"]);
        Assert.Single(RunForever.hasWatchAD);
    }

    [Fact]
    public void TheWatchedSetStartsEmptyInEachHost()
    {
        // Disposed by hand rather than with using, because the first host must end before the
        // second is made.
        var first = new Host();
        RunForever.SetHasWatchAD("m4");
        first.Dispose();

        using var second = new Host();
        Assert.Empty(RunForever.hasWatchAD);
    }
}
