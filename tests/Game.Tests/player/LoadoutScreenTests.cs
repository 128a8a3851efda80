/*
 * Drives the loadout screen as a player would, through simulated taps, drags and frame steps, and
 * checks its slots, lists, stored choices, ads and network probes. A typical test builds a
 * LoadoutFixture, calls LoadoutUi.Show, steps a frame, taps a slot to open its arsenal, taps a
 * weapon and then confirms or goes back. Settings the screen must find while it is being built,
 * such as preferences, the ad configuration or the transport, go into the fixture's beforeScreen
 * callback. The configuration, the preferences and the network mode are static, so a test sets
 * them before the step that reads them.
 */
using Game.Tests.Ads;
using static Game.Battle.WeaponManager;

namespace Game.Tests.Player;

public sealed class LoadoutScreenTests
{
    /// <summary>Every weapon the tests pick listed as free, so a tap chooses it at once.</summary>
    private static void FreeWeapons(params string[] names)
    {
        // The whole configuration is replaced, so anything set on the earlier instance is gone.
        // Each entry is the weapon's name, a colon and the ads it needs: "AWP" becomes "AWP:0",
        // while the ad tests below use "AWP:3".
        var config = new ConfigDyncmicClient();
        config.weapon1_ad_list1 = names.Select(n => n + ":0").ToList();
        ConfigDyncmicClient.ins = config;
    }

    [Fact]
    public void TheScreenStartsClosedWithTheFirstCatalogueEntryAsPrimaryAndOpensWithTheMapInIt()
    {
        // Nothing has called Show yet, so the checks up to that call describe the state the screen
        // is built in.
        using var f = new LoadoutFixture();

        Assert.False(LoadoutUi.IsOpen());
        Assert.False(LoadoutUi.HasBeenOpen());
        // Same rather than Equal: the slot must hold the catalogue's own entry, because the stored
        // choice is later worked out from that entry's index in the catalogue.
        Assert.Same(f.Catalogue.weapons[0], f.Screen.loadout.primary);
        Assert.Null(f.Screen.loadout.secondary);
        Assert.Equal(multiLangConst.GetValue(f.Catalogue.weapons[0].name), f.SlotText(LoadoutUi.PRIMARY));
        Assert.Same(f.Catalogue.weapons[0].image, f.SlotPicture(LoadoutUi.PRIMARY));
        // Only the primary slot gets a default; the other four have no entry and fall back to the
        // shared text and picture for an empty slot.
        foreach (var slot in new[] { LoadoutUi.SECONDARY, LoadoutUi.GEAR1, LoadoutUi.GEAR2, LoadoutUi.GEAR3 })
        {
            Assert.Equal("Nothing", f.SlotText(slot));
            Assert.Same(f.Screen.nothingSprite, f.SlotPicture(slot));
        }

        LoadoutUi.Show();
        f.Host.Step();

        Assert.True(LoadoutUi.IsOpen());
        Assert.True(LoadoutUi.HasBeenOpen());
        Assert.True(f.Map.InLoadoutScreen());
        Assert.Equal(MinimapUi.MiniMapMode.Loadout, f.Map.mode);
        Assert.True(f.Screen.loadoutContainer!.ActiveSelf);
        Assert.True(f.Screen.minimapContainer!.ActiveSelf);
        Assert.False(f.Screen.inspectorContainer!.ActiveSelf);
        Assert.Equal(new Vector2(320f, 320f), f.MapFrame.Size);
        Assert.Equal(new Vector3(148f, -155f, 0f), f.Map.targg!.Transform.LocalPosition);
    }

    /// <summary>
    /// One weapon for each slot. The names are catalogue keys, used to find both the entry and its
    /// button, so they must match the catalogue exactly; the text on screen is looked up separately
    /// through multiLangConst.
    /// </summary>
    public static TheoryData<string, string> FreeWeaponsBySlot => new()
    {
        { LoadoutUi.PRIMARY, "Kar98k" },
        { LoadoutUi.SECONDARY, "S-IND7" },
        { LoadoutUi.GEAR1, "望远镜" },
        { LoadoutUi.GEAR2, "夜视仪" },
        { LoadoutUi.GEAR3, "刺雷" },
    };

    [Theory]
    [MemberData(nameof(FreeWeaponsBySlot))]
    public void ConfirmingAFreeWeaponPutsItInTheSlotAndStoresItsCatalogueIndex(string slot, string weapon)
    {
        // Only the weapon under test is listed, and before the screen is built, so that one tap
        // selects it without an ad.
        using var f = new LoadoutFixture(beforeScreen: () => FreeWeapons(weapon));
        LoadoutUi.Show();
        f.Host.Step();

        f.TapSlot(slot);
        Assert.Equal(slot, f.Screen.targetSlot);
        Assert.False(f.Screen.loadoutContainer!.ActiveSelf);
        Assert.True(f.Screen.inspectorContainer!.ActiveSelf);
        // The two filter bars belong to the primary and secondary arsenals. For a gear slot both
        // comparisons are false, so neither bar may be showing.
        Assert.Equal(slot == LoadoutUi.PRIMARY, f.Screen.weaponType!.ActiveSelf);
        Assert.Equal(slot == LoadoutUi.SECONDARY, f.Screen.weaponTypeSecond!.ActiveSelf);

        f.TapArsenalButton(weapon);
        // The tap only selects and previews the weapon; the slot itself is checked after OK.
        Assert.Same(f.Entry(weapon), f.Screen.selectedWeaponEntry);
        Assert.Same(f.Entry(weapon).image, f.Screen.inspectorImage!.Sprite);
        Assert.Equal(multiLangConst.GetValue(weapon), f.Screen.inspectorText!.Value);

        f.Tap(f.ScreenObject(LoadoutTemplate.OK));
        Assert.Same(f.Entry(weapon), f.Screen.EntryOfSlot(slot));
        // The default of -2 is neither a catalogue index nor the -1 stored for an empty slot, so a
        // choice that was never written cannot pass.
        Assert.Equal(f.Catalogue.weapons.IndexOf(f.Entry(weapon)), Prefs.GetInt(slot, -2));
        Assert.Equal(multiLangConst.GetValue(weapon), f.SlotText(slot));
        Assert.Equal("", f.Screen.targetSlot);
        Assert.True(f.Screen.loadoutContainer.ActiveSelf);
        Assert.True(f.Screen.minimapContainer!.ActiveSelf);
        Assert.False(f.AnyListOpen);
    }

    [Fact]
    public void ChoosingNothingEmptiesTheSlotAndStoresMinusOne()
    {
        using var f = new LoadoutFixture();
        LoadoutUi.Show();
        f.Host.Step();

        f.TapSlot(LoadoutUi.PRIMARY);
        // Opening a filled slot preselects the entry it already holds, so the later checks show
        // that the Nothing button really replaced it.
        Assert.Same(f.Catalogue.weapons[0], f.Screen.selectedWeaponEntry);
        f.Tap(f.ScreenObject(LoadoutTemplate.NOTHING));
        Assert.Same(f.Screen.nothingSprite, f.Screen.inspectorImage!.Sprite);
        Assert.Equal("", f.Screen.inspectorText!.Value);
        f.Tap(f.ScreenObject(LoadoutTemplate.OK));

        Assert.Null(f.Screen.loadout.primary);
        // An empty slot is stored as -1. Reading with a default of -2 tells that apart from a key
        // that was never written.
        Assert.Equal(-1, Prefs.GetInt(LoadoutUi.PRIMARY, -2));
        Assert.Equal("Nothing", f.SlotText(LoadoutUi.PRIMARY));
    }

    [Fact]
    public void BackKeepsTheTappedWeaponPendingUntilTheScreenCloses()
    {
        using var f = new LoadoutFixture(beforeScreen: () => FreeWeapons("AWP"));
        LoadoutUi.Show();
        f.Host.Step();

        f.TapSlot(LoadoutUi.PRIMARY);
        f.TapArsenalButton("AWP");
        // Back returns to the slots without confirming. The slot still holds its old entry here,
        // but the tapped weapon is not discarded either.
        f.Tap(f.ScreenObject(LoadoutTemplate.BACK));
        Assert.True(f.Screen.loadoutContainer!.ActiveSelf);
        Assert.False(f.Screen.inspectorContainer!.ActiveSelf);
        Assert.Same(f.Catalogue.weapons[0], f.Screen.loadout.primary);

        // Deploying closes the screen, and closing puts the pending AWP into the slot although OK
        // was never tapped.
        f.Deploy();

        Assert.False(LoadoutUi.IsOpen());
        Assert.Same(f.Entry("AWP"), f.Screen.loadout.primary);
        Assert.Equal("", f.Screen.targetSlot);
    }

    [Fact]
    public void AWeaponNeedingThreeAdsUnlocksAfterTheThirdAndNotBefore()
    {
        // Declared out here but made in the callback, because the ads must exist before the screen
        // does and the test still needs them afterwards.
        RewardedAds? ads = null;
        using var f = new LoadoutFixture(beforeScreen: () =>
        {
            ads = new RewardedAds("AWP:3");
            // One ad counts as watched already, so the badge starts at 1/3 and two more complete
            // the three.
            Prefs.SetInt(RunForever.WeaponAdKeyPrefix + "AWP", 1);
        });
        using var log = new LogCapture();
        LoadoutUi.Show();
        f.Host.Step();
        f.TapSlot(LoadoutUi.PRIMARY);
        var badge = f.ArsenalButton("AWP").GetComponent<WeaponSelectedAD>()!;
        f.Host.Step();
        Assert.True(badge.GetVisible());
        Assert.Equal("1/3", badge.adtxt!.Value);

        // The loop variable is the count expected once the pass is over. In the first pass it is 2
        // and the ad has been shown once; in the second it is 3 with two shows.
        for (int watched = 2; watched <= 3; watched++)
        {
            // The fake ad is marked as loaded before every tap, so each pass has one ready to
            // play.
            ads!.Reward.Cached = true;
            f.TapArsenalButton("AWP");
            Assert.Equal(watched - 1, ads.Reward.Shows);
            Assert.NotSame(f.Entry("AWP"), f.Screen.selectedWeaponEntry);
            Assert.True(log.Contains("AD:AWP start play ad"));

            // Starting the ad counts for nothing; the stored count rises only once the ad is
            // completed and a frame has run.
            ads.CompleteAd();
            f.Host.Step();
            Assert.Equal(watched, Prefs.GetInt(RunForever.WeaponAdKeyPrefix + "AWP", 0));
            // Even the third ad only unlocks the weapon. The player has to tap it again to select
            // it.
            Assert.NotSame(f.Entry("AWP"), f.Screen.selectedWeaponEntry);
            Assert.Null(f.Screen.last_ad_ui_object);
        }
        Assert.False(badge.GetVisible());

        // Clearing the log makes sure the next message comes from the tap below. An ad is kept
        // loaded, so a show count still at 2 means that none was asked for, not that none was
        // available.
        log.Clear();
        ads!.Reward.Cached = true;
        f.TapArsenalButton("AWP");
        Assert.Equal(2, ads.Reward.Shows);
        Assert.True(log.Contains("AD:AWP has been watch ad"));
        Assert.Same(f.Entry("AWP"), f.Screen.selectedWeaponEntry);
        f.Tap(f.ScreenObject(LoadoutTemplate.OK));
        Assert.Same(f.Entry("AWP"), f.Screen.loadout.primary);
    }

    [Fact]
    public void WithRewardedAdsOffEveryWeaponIsChosenAtOnce()
    {
        RewardedAds? ads = null;
        using var f = new LoadoutFixture(beforeScreen: () =>
        {
            ads = new RewardedAds("AWP:3");
            // Set after the ads are made, on the configuration then in force. AWP still asks for
            // three ads there, so only this switch can make it free.
            ConfigDyncmicClient.ins.EnableADReward = false;
        });
        LoadoutUi.Show();
        f.Host.Step();
        f.TapSlot(LoadoutUi.PRIMARY);
        f.Host.Step();

        Assert.False(f.ArsenalButton("AWP").GetComponent<WeaponSelectedAD>()!.GetVisible());
        f.TapArsenalButton("AWP");
        Assert.Equal(0, ads!.Reward.Shows);
        Assert.Same(f.Entry("AWP"), f.Screen.selectedWeaponEntry);
    }

    [Theory]
    [InlineData(WeaponType.tujibuqiang)]
    [InlineData(WeaponType.xiandanqiang)]
    [InlineData(WeaponType.zhongwuqi)]
    [InlineData(WeaponType.jvjiqiang)]
    public void ATypeFilterShowsOnlyItsButtonsAndKeepsTheListOnThem(WeaponType type)
    {
        // A filter is checked in three stages: the jump to its buttons, the limits it puts on
        // scrolling, and its removal by a second tap.
        using var f = new LoadoutFixture();
        LoadoutUi.Show();
        f.Host.Step();
        f.TapSlot(LoadoutUi.PRIMARY);
        var list = f.Screen.primaryContainer!;
        var filter = f.ScreenObject(LoadoutTemplate.FilterName(type));

        f.Tap(filter);

        // weaponTemp holds the active type as a number, which also indexes itemRange and
        // itemPosition; -1 means that no filter is on.
        Assert.Equal((int)type, f.Screen.weaponTemp);
        // Filtering hides the other buttons but leaves them in the list, so every button is
        // compared with its entry's type.
        foreach (var button in LoadoutFixture.Buttons(list))
            Assert.Equal(f.Entry(button.Name).wpType == type, button.ActiveSelf);
        // X is the smallest and Y the largest scroll offset allowed under this filter.
        var range = f.Screen.itemRange[(int)type];
        Assert.Equal(f.Screen.itemPosition[(int)type], list.ContentOffset.Y, 2);
        // The jump shows the type's first button.
        var first = LoadoutFixture.Buttons(list).First(b => b.ActiveSelf);
        Assert.True(list.Viewport.ScreenRect.Contains(TouchDriver.CentreOf(first)));

        // The drag is far longer than the range, so the offset has to be held by the limits. The
        // hundredth on each side allows for float rounding.
        f.DragList(list, 3000f);
        Assert.InRange(list.ContentOffset.Y, range.X - 0.01f, range.Y + 0.01f);
        // Dragging back must stop at the type's own start, not at the top of the whole list.
        f.DragList(list, -3000f);
        Assert.Equal(range.X, list.ContentOffset.Y, 2);
        // At the far end the type's last button must be in view, otherwise the range would cut off
        // weapons the player could then never reach.
        var last = LoadoutFixture.Buttons(list).Last(b => b.ActiveSelf);
        f.DragList(list, 3000f);
        Assert.True(list.Viewport.ScreenRect.Contains(TouchDriver.CentreOf(last)));

        f.Tap(filter);
        Assert.Equal(-1, f.Screen.weaponTemp);
        Assert.All(LoadoutFixture.Buttons(list), b => Assert.True(b.ActiveSelf));
        // With the filter off the limits are gone too: two long drags back reach offset 0 instead
        // of stopping at range.X.
        f.DragList(list, -3000f);
        f.DragList(list, -3000f);
        Assert.Equal(0f, list.ContentOffset.Y, 2);
    }

    [Fact]
    public void ListsHoldOneButtonPerShownEntryOfTheirSlotsByAdCountThenCatalogueOrder()
    {
        // Traced for the primaries: p-hidden is left out, then the ad counts 0, 1, 1, 2 give
        // p-zero, p-one-a, p-one-b, p-two. The two with one ad keep their catalogue order.
        var entries = new[]
        {
            new WeaponEntry { name = "p-two", slot = WeaponSlot.Primary, ADTimes = 2 },
            new WeaponEntry { name = "p-zero", slot = WeaponSlot.Primary, ADTimes = 0 },
            new WeaponEntry { name = "large", slot = WeaponSlot.LargeGear, ADTimes = 0 },
            new WeaponEntry { name = "p-one-a", slot = WeaponSlot.Primary, ADTimes = 1 },
            new WeaponEntry { name = "p-hidden", slot = WeaponSlot.Primary, ADTimes = 0, hidden = true },
            new WeaponEntry { name = "g1", slot = WeaponSlot.Gear1, ADTimes = 5 },
            new WeaponEntry { name = "p-one-b", slot = WeaponSlot.Primary, ADTimes = 1 },
            new WeaponEntry { name = "other", slot = WeaponSlot.Other },
        };
        using var f = new LoadoutFixture(catalogue: entries);

        Assert.Equal(["p-zero", "p-one-a", "p-one-b", "p-two"], LoadoutFixture.Buttons(f.Screen.primaryContainer!).Select(b => b.Name));
        // g1 stands before large although it needs five ads and large none, so here the slot goes
        // before the ad count. The entry with slot Other appears in none of the three lists.
        Assert.Equal(["g1", "large"], LoadoutFixture.Buttons(f.Screen.gearContainer!).Select(b => b.Name));
        Assert.Empty(LoadoutFixture.Buttons(f.Screen.gear1Container!));
        Assert.Equal(4, f.Screen.weaponsItem.Length);

        // Rows follow one another below the title row, and the list ends one row and the padding below the last.
        var rows = LoadoutFixture.Buttons(f.Screen.primaryContainer!).Select(b => RectLayout.For(b).AnchoredPosition.Y).ToArray();
        // Positions fall as the rows go down, so the upper row minus the lower one gives a
        // positive step.
        float step = rows[0] - rows[1];
        Assert.Equal(LoadoutTemplate.BUTTON_HEIGHT + LoadoutUi.LOADOUT_ITEM_PADDING, step, 3);
        Assert.Equal(-step, rows[0], 3);
        // Five steps are the title row and the four primary buttons.
        Assert.Equal(5 * step + LoadoutUi.LOADOUT_ITEM_PADDING, f.Screen.primaryContainer!.Content!.Height, 3);
    }

    [Fact]
    public void AnEmptyCatalogueLeavesEverySlotEmpty()
    {
        // There is no first entry to use as the default, so building the screen must cope with
        // that and leave the primary slot empty.
        using var f = new LoadoutFixture(catalogue: Array.Empty<WeaponEntry>());

        Assert.Null(f.Screen.loadout.primary);
        Assert.Equal("Nothing", f.SlotText(LoadoutUi.PRIMARY));
    }

    [Fact]
    public void TheScrollIndicatorBlinksOverALongListUntilItIsScrolled()
    {
        using var f = new LoadoutFixture();
        LoadoutUi.Show();
        f.Host.Step();
        var indicator = f.Screen.scrollIndicator!;

        // The secondary list must not raise the indicator. Back is needed before another slot can
        // be tapped, since the arsenal covers the slots.
        f.TapSlot(LoadoutUi.SECONDARY);
        Assert.False(indicator.ActiveSelf);
        f.Tap(f.ScreenObject(LoadoutTemplate.BACK));

        f.TapSlot(LoadoutUi.PRIMARY);
        Assert.True(indicator.ActiveSelf);
        // Collects the distinct heights over ten frames. More than five of them shows that the
        // indicator keeps moving and is not merely somewhere within its range.
        var heights = new HashSet<float>();
        for (int i = 0; i < 10; i++)
        {
            f.Host.Step();
            var p = indicator.Transform.LocalPosition;
            Assert.Equal(10f, p.X);
            Assert.InRange(p.Y, 0f, 20f);
            heights.Add(p.Y);
        }
        Assert.True(heights.Count > 5);

        f.DragList(f.Screen.primaryContainer!, 200f);
        Assert.False(indicator.ActiveSelf);
    }

    /// <summary>
    /// The values lie on both sides of a threshold: 99 is still level 1 and 100 is level 2, 5699 is
    /// level 29 and 5700 is level 30. Level 30 is the last, so 100000 shows the same line as 5700.
    /// </summary>
    [Theory]
    [InlineData(99, "en", "Lv1     Private 1")]
    [InlineData(100, "en", "Lv2     Private 2")]
    [InlineData(5699, "en", "Lv29     General")]
    [InlineData(5700, "en", "Lv30     Marshal")]
    [InlineData(100000, "en", "Lv30     Marshal")]
    [InlineData(99, "cn", "等级1     列兵1")]
    [InlineData(2500, "ft", "等级14     上士3")]
    [InlineData(5700, "cn", "等级30     元帥")]
    public void TheLevelLineShowsTheLevelAndTitleOfTheExperience(int experience, string language, string shown)
    {
        // Both values are set before the screen is built because the line is read without opening
        // it or stepping a frame.
        using var f = new LoadoutFixture(beforeScreen: () =>
        {
            Prefs.SetInt(RunForever.ExperienceKey, experience);
            GameManager.gameLanguage = language;
        });

        Assert.Equal(shown, f.Screen.m_playerLevel!.Value);
    }

    [Fact]
    public void OnlineTheScreenDeploysAsSoonAsItOpens()
    {
        using var f = new LoadoutFixture();
        // Set after the screen is built but before Show, so it is the opening that has to take
        // notice of the mode.
        BattleServer.SelectedNetworkMode = true;

        LoadoutUi.Show();
        // Show itself does open the screen; the deployment comes in the frame after it, which is
        // why HasBeenOpen stays true at the end.
        Assert.True(LoadoutUi.IsOpen());
        f.Host.Step();

        Assert.False(LoadoutUi.IsOpen());
        Assert.True(LoadoutUi.HasBeenOpen());
        // The panel is hidden by scaling it to zero, so a check of its active state would not show
        // this.
        Assert.Equal(Vector3.Zero, f.ScreenObject(LoadoutUi.BACKGROUND_PANEL).Transform.LocalScale);
        Assert.Equal(MinimapUi.MiniMapMode.Small, f.Map.mode);
    }

    [Fact]
    public void AnUnknownSlotNameIsReportedAndChangesNothing()
    {
        // The report is announced to the log guard before anything can raise it; the capture
        // further down checks the full text with the slot's name.
        LogGuard.Expect("no arsenal for slot");
        using var f = new LoadoutFixture();
        LoadoutUi.Show();
        f.Host.Step();
        using var log = new LogCapture();

        // Called directly instead of through a tap, because the name has to be one that no slot
        // button carries. It must be refused before the target slot is set or the panels are
        // swapped.
        f.Screen.OpenArsenal("gear4");

        Assert.True(log.Contains("no arsenal for slot \"gear4\""));
        Assert.Equal("", f.Screen.targetSlot);
        Assert.True(f.Screen.loadoutContainer!.ActiveSelf);
        Assert.False(f.Screen.inspectorContainer!.ActiveSelf);
    }

    [Fact]
    public void BodyArmourGivesTheLocalSoldierTwoHundredHealthShownAsArmour()
    {
        using var f = new LoadoutFixture();
        PlayerTemplate.Register();
        // The player's rig is made before the screen opens, so that the armour button has a
        // soldier to act on. The search includes inactive children.
        var rig = World.Instantiate(Resources.Load(PlayerTemplate.PATH)!);
        var soldier = rig.GetComponentInChildren<Actor>(true)!;
        LoadoutUi.Show();
        f.Host.Step();

        f.Tap(f.ScreenObject(LoadoutTemplate.ARMOUR));

        // Armour is kept as extra health: the soldier holds 200, which the HUD splits into 100
        // health and 100 armour.
        Assert.Equal(200f, soldier.health);
        Assert.Equal("100", f.Driver.Hud!.health!.Value);
        Assert.Equal("100", f.Driver.Hud.huJia!.Value);
    }

    /// <summary>Each control asks for the ad its placement switch names; a banner here.</summary>
    [Theory]
    [InlineData(LoadoutUi.PRIMARY, nameof(ConfigDyncmicClient.EnableADBattleSelect1))]
    [InlineData(LoadoutUi.SECONDARY, nameof(ConfigDyncmicClient.EnableADBattleSelect2))]
    [InlineData(LoadoutUi.GEAR1, nameof(ConfigDyncmicClient.EnableADBattleSelect3))]
    [InlineData(LoadoutUi.GEAR2, nameof(ConfigDyncmicClient.EnableADBattleSelect4))]
    [InlineData(LoadoutUi.GEAR3, nameof(ConfigDyncmicClient.EnableADBattleSelect5))]
    [InlineData(LoadoutTemplate.OK, nameof(ConfigDyncmicClient.EnableADBattleSelectUIOK))]
    [InlineData(LoadoutTemplate.BACK, nameof(ConfigDyncmicClient.EnableADBattleSelectUIBack))]
    [InlineData(MinimapUi.DEPLOY_BUTTON_NAME, nameof(ConfigDyncmicClient.EnableADBattleStart))]
    public void TheScreensControlsAskForTheirPlacementsAd(string control, string placement)
    {
        FakeAdapter? banner = null;
        using var f = new LoadoutFixture(beforeScreen: () =>
        {
            var config = new ConfigDyncmicClient();
            config.OrderADBanner.Add("GDT");
            // The placement is a field name from the test data, set by reflection. A name without
            // a matching public field would stop the test here instead of passing quietly.
            typeof(ConfigDyncmicClient).GetField(placement)!.SetValue(config, 1);
            ConfigDyncmicClient.ins = config;
            banner = new FakeAdapter(EADSDKType.GDTBanner, EADStyle.Banner);
            new SceneObject("ADMgr").AddComponent<ADMgr>().Register(banner);
        });
        LoadoutUi.Show();
        f.Host.Step();
        // OK and Back belong to the arsenal, so a slot has to be opened before they can be tapped.
        bool inArsenal = control is LoadoutTemplate.OK or LoadoutTemplate.BACK;
        if (inArsenal) f.TapSlot(LoadoutUi.PRIMARY);
        // The banner is marked as loaded only now, since the slot tap above is a placement of its
        // own and could otherwise use it up. The zero count confirms a clean start.
        banner!.Cached = true;
        Assert.Equal(0, banner.Shows);

        f.Tap(LoadoutUi.IsSlot(control) ? f.SlotButton(control) : f.ScreenObject(control));

        Assert.Equal(1, banner.Shows);
    }

    /// <summary>
    /// The second value is the number of probes after the starting count: a failed one on opening
    /// is repeated by Back, giving 2, while an answered one is not, giving 1.
    /// </summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    public void OpeningProbesTheNetworkAndGoingBackProbesAgainOnlyAfterAFailedProbe(bool networkAnswers, int probes)
    {
        var net = new FakeHttpTransport();
        string probe = "";
        using var f = new LoadoutFixture(beforeScreen: () =>
        {
            // A readable game-data document, so that only the probe can raise the network error.
            Directory.CreateDirectory(DataPaths.ReadOnlyDataPath);
            File.WriteAllText(Path.Combine(DataPaths.ReadOnlyDataPath, GameDataDocument.FILE_NAME), "{\"weapon1_ad_list1\": []}");
            probe = new SceneObject("RunForever").AddComponent<RunForever>().NetProbeUrl;
            // The address is read from the component first, because the fake transport answers by
            // address. Left without an answer, the probe fails and raises the network error.
            if (networkAnswers) net.Answer(probe, "<html>up</html>");
            Http.UseTransport(net);
        });
        // The screen's own start-up has probed once already.
        f.Host.RunFor(0.5f);
        // Counting starts here, so the checks below do not depend on how many probes the start-up
        // made.
        int before = net.CountOf(probe);

        LoadoutUi.Show();
        f.Host.RunFor(0.5f);
        Assert.Equal(before + 1, net.CountOf(probe));
        Assert.Equal(!networkAnswers, RunForever.NetError);

        f.TapSlot(LoadoutUi.SECONDARY);
        f.Tap(f.ScreenObject(LoadoutTemplate.BACK));
        f.Host.RunFor(0.5f);

        Assert.Equal(before + probes, net.CountOf(probe));
    }

    [Fact]
    public void TheNetworkErrorTextShowsForThreeSeconds()
    {
        using var f = new LoadoutFixture();
        var text = f.Screen.neterror!.Owner;
        Assert.False(text.ActiveSelf);

        f.Screen.ShowNetError();
        // 2.9 seconds lie just inside the three and the further 0.2 just beyond them, which pins
        // the time down without relying on an exact frame.
        f.Host.RunFor(2.9f);
        Assert.True(text.ActiveSelf);
        f.Host.RunFor(0.2f);
        Assert.False(text.ActiveSelf);
    }

    [Fact]
    public void AScreenMadeBeforeTheCatalogueTakesItOnceItIsThere()
    {
        // Started from the touch driver alone, because LoadoutFixture would bring a catalogue with
        // it.
        using var d = TouchDriver.Start(withHud: true);
        var screen = LoadoutUi.instance!;
        Assert.Null(screen.loadout.primary);

        var catalogue = new SceneObject("Weapon Manager").AddComponent<WeaponManager>();
        catalogue.weapons.Add(new WeaponEntry { name = "first", slot = WeaponSlot.Primary });
        catalogue.weapons.Add(new WeaponEntry { name = "second", slot = WeaponSlot.Primary });
        d.Host.Step();

        Assert.Same(catalogue.weapons[0], screen.loadout.primary);
        Assert.Equal(["first", "second"], LoadoutFixture.Buttons(screen.primaryContainer!).Select(b => b.Name));
        // A second frame must not build the list again; if it did, the two entries would have four
        // buttons.
        d.Host.Step();
        Assert.Equal(2, LoadoutFixture.Buttons(screen.primaryContainer!).Count());
    }
}
