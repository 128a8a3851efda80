/*
 * Checks the progress RunForever keeps: experience, level and rank title, ad counts, match rewards
 * and the kill tasks. The first test restarts the app to tell what is saved from what lasts only
 * for the process. The others use a bare Host and look at the limits of single calls, setting
 * Prefs directly where a starting value is needed.
 */
namespace Shell.Tests.Shell;

public sealed class ProgressionTests
{
    [Fact]
    public void ProgressionSurvivesARestart()
    {
        using var app = ShellApp.Install("{\"weapon1_ad_list1\": [\"AWP:2\"]}");
        app.Launch();
        Assert.Equal((50, 1), (RunForever.GetExperience(), RunForever.GetLevel()));
        Assert.Equal("等级1     列兵1", RunForever.GetLevelTitle());

        for (int match = 0; match < 4; match++)
        {
            // SetExperience adds to the total instead of replacing it: the starting 50 and four
            // times 100 give the 450 expected after the restart.
            RunForever.SetExperience(100);
            Prefs.SetInt(SceneGameLogin.MatchCountKey, Prefs.GetInt(SceneGameLogin.MatchCountKey) + 1);
            Prefs.Save();
        }
        RunForever.SetHasWatchAD("M16");
        // One call uses up the whole ad allowance of "Barrett", while the single ad for "M16"
        // above leaves its limit unreached.
        RunForever.SetHasWatchAllAD("Barrett");
        RunForever.SetWatchAD("noad");
        RunForever.SetWatchAD("noad");
        RunForever.SetMacthWeapon("ak");
        RunForever.SetMacthExp(70);
        // Kill counts add up too but stop at a cap: 3 times 4 is 12 and reads back as 10, and 25
        // primary kills read back as 20.
        for (int i = 0; i < 3; i++) RunForever.SetBombKillCount(4);
        RunForever.SetPrimaryKillCount(25);

        app.Launch();
        app.StepFrames(3);

        Assert.Equal(450, RunForever.GetExperience());
        Assert.Equal(3, RunForever.GetLevel());
        Assert.Equal("等级3     三等兵", RunForever.GetLevelTitle());
        Assert.Equal(4, Prefs.GetInt(SceneGameLogin.MatchCountKey));
        Assert.Equal(1, Prefs.GetInt(RunForever.WeaponAdKeyPrefix + "M16"));
        Assert.True(RunForever.HasTimesLimitUp("Barrett"));
        Assert.False(RunForever.HasTimesLimitUp("M16"));
        // Counted this process only: a restart forgets which weapons had an ad.
        Assert.False(RunForever.GetHasWatchAD("M16"));
        Assert.Equal(2, RunForever.GeWatchAD("noad"));
        Assert.True(RunForever.GetMacthWeapon("ak"));
        Assert.False(RunForever.GetMacthWeapon("M16"));
        Assert.Equal(70, RunForever.GetMacthExp());
        Assert.Equal((10, 20), (RunForever.GetBombKillCount(), RunForever.GetPrimaryKillCount()));

        // Clears the kill tasks only; the experience must still be 450 after the next start.
        RunForever.DeleteUpdateTaskData();
        app.Launch();
        Assert.Equal((0, 0), (RunForever.GetBombKillCount(), RunForever.GetPrimaryKillCount()));
        Assert.Equal(450, RunForever.GetExperience());
    }

    /// <summary>
    /// 99 is the last value of level 1 and 100 the first of level 2. Level 30 is the top, so more
    /// experience, even int.MaxValue, changes nothing.
    /// </summary>
    [Theory]
    [InlineData(99, 1, "列兵")]
    [InlineData(100, 2, "列兵2")]
    [InlineData(5899, 30, "元帥")]
    [InlineData(10000, 30, "元帥")]
    [InlineData(int.MaxValue, 30, "元帥")]
    public void LevelsAndRanksFollowTheExperience(int experience, int level, string rank)
    {
        using var host = new Host();
        Prefs.SetInt(RunForever.ExperienceKey, experience);

        Assert.Equal(level, RunForever.GetLevel());
        // The level 1 title ends in "列兵1", so the "1" missing from the first row is added here for
        // experience under 100.
        Assert.EndsWith(rank + (experience < 100 ? "1" : ""), RunForever.GetLevelTitle(), StringComparison.Ordinal);
    }

    [Fact]
    public void TheKillTasksStopAtTheirCapsAndSkipNoOverflow()
    {
        using var host = new Host();

        // A plain int sum of these two calls would wrap to -2; the count must stay at its cap of
        // 10 instead.
        RunForever.SetBombKillCount(int.MaxValue);
        RunForever.SetBombKillCount(int.MaxValue);
        RunForever.SetPrimaryKillCount(19);
        RunForever.SetPrimaryKillCount(19);

        Assert.Equal((10, 20), (RunForever.GetBombKillCount(), RunForever.GetPrimaryKillCount()));
    }

    [Fact]
    public void TheTaskRecordsAreDeletedWithTheKillCounters()
    {
        using var host = new Host();
        Prefs.SetInt("Task0", 1);
        Prefs.SetInt("Task2", 1);
        // "Task3" lies outside the records that are deleted and shows that the deletion does not
        // take every key with the prefix.
        Prefs.SetInt("Task3", 1);

        RunForever.DeleteUpdateTaskData();

        Assert.False(Prefs.HasKey("Task0") || Prefs.HasKey("Task2"));
        Assert.True(Prefs.HasKey("Task3"));
    }

    /// <summary>
    /// In C# -3 % 2 is -1, not 1, so the negative odd number answers false.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(-3, false)]
    [InlineData(0, false)]
    public void IsOddFollowsTheRemainder(int n, bool odd) => Assert.Equal(odd, RunForever.IsOdd(n));
}
