using static Game.Battle.WeaponManager;

namespace Game.Player;

public partial class LoadoutUi
{
    /// <summary>The weapon type whose filter is on in the primary list; -1 none.</summary>
    [NonSerialized] public int weaponTemp = -1;

    /// <summary>The same for the secondary list.</summary>
    [NonSerialized] public int weaponSecondTemp = -1;

    /// <summary>Where the primary list jumps when a type's filter goes on, per primary type (0 to 3).</summary>
    [NonSerialized] public float[] itemPosition = new float[4];

    /// <summary>The scroll range the primary list is kept within while a type's filter is on, per primary type.</summary>
    [NonSerialized] public Vector2[] itemRange = new Vector2[4];

    /// <summary>The scroll ranges of the secondary list while type 4 or 5 is filtered.</summary>
    [NonSerialized] public Vector2[] secondItemRange = new Vector2[2];

    /// <summary>The scroll range the gear-3 list is always kept within.</summary>
    [NonSerialized] public Vector2 gear3Range;

    [NonSerialized] public WeaponSelectedAD[] weaponsItem = Array.Empty<WeaponSelectedAD>();
    [NonSerialized] public WeaponSelectedAD[] weaponsSecondItem = Array.Empty<WeaponSelectedAD>();
    [NonSerialized] public List<int> primaryWeaponType = new();
    [NonSerialized] public List<int> secondWeaponType = new();

    public const int FIRST_SECONDARY_TYPE = (int)WeaponType.fuwuqiFirst;

    /// <summary>The primary and secondary weapon-type filters.</summary>
    public ToggleGroup? toggles;
    public ToggleGroup? togglesSecond;

    /// <summary>The filter bars, shown with their lists.</summary>
    public SceneObject? weaponType;
    public SceneObject? weaponTypeSecond;

    // The arsenal lists; each one's content holds a title row (sized by an aspect-ratio fitter) and the buttons below it.
    public ScrollView? primaryContainer;
    public ScrollView? secondaryContainer;
    public ScrollView? gearContainer;
    public ScrollView? gear1Container;
    public ScrollView? gear2Container;
    public ScrollView? gear3Container;

    /// <summary>Arsenal buttons for gear and for guns; each has a child "Text", a child "Image" and a <see cref="WeaponSelectedAD"/> badge.</summary>
    public SceneObject? smallArsenalButtonPrefab;
    public SceneObject? largeArsenalButtonPrefab;

    /// <summary>Blinks while a list taller than the screen has not been scrolled.</summary>
    public SceneObject? scrollIndicator;

    private IEnumerable<ScrollView?> Lists()
    {
        yield return primaryContainer;
        yield return secondaryContainer;
        yield return gearContainer;
        yield return gear1Container;
        yield return gear2Container;
        yield return gear3Container;
    }

    private ScrollView? ListOfSlot(string slot) => slot switch
    {
        PRIMARY => primaryContainer,
        SECONDARY => secondaryContainer,
        GEAR1 => gearContainer,
        GEAR2 => gear2Container,
        GEAR3 => gear3Container,
        _ => null,
    };

    // Building ---------------------------------------------------------------------------------------------

    /// <summary>One button per listed weapon, made once; filtering only shows and hides them.</summary>
    private void BuildArsenalLists()
    {
        float step = RowStep();
        var primary = AddArsenalButtons(primaryContainer, step, WeaponSlot.Primary);
        var secondary = AddArsenalButtons(secondaryContainer, step, WeaponSlot.Secondary);
        AddArsenalButtons(gear2Container, step, WeaponSlot.Gear2);
        AddArsenalButtons(gear3Container, step, WeaponSlot.Gear3);
        AddArsenalButtons(gearContainer, step, WeaponSlot.Gear1, WeaponSlot.LargeGear);

        weaponsItem = Badges(primaryContainer);
        weaponsSecondItem = Badges(secondaryContainer);
        primaryWeaponType = primary.Select(e => (int)e.wpType).ToList();
        secondWeaponType = secondary.Select(e => (int)e.wpType).ToList();
        MeasureScrollRanges(step);
        SetShown(scrollIndicator, false);
    }

    /// <summary>A row is as tall as the gear list's title row, whose width and aspect ratio fix it, plus padding.</summary>
    private float RowStep()
    {
        var content = gearContainer != null ? gearContainer.Content : null;
        var first = content != null && content.Transform.ChildCount > 0 ? content.Transform.GetChild(0).Owner : null;
        var fitter = first?.GetComponent<AspectRatioFitter>();
        if (content == null || fitter == null)
        {
            Log.Error("LoadoutUi: the gear list has no title row with an aspect-ratio fitter; rows are laid out 100 apart.");
            return 100f + LOADOUT_ITEM_PADDING;
        }
        return content.Width / fitter.AspectRatio + LOADOUT_ITEM_PADDING;
    }

    /// <summary>The entries of the slots, each slot by ascending ad count (catalogue order on ties), hidden ones left out.</summary>
    private List<WeaponEntry> AddArsenalButtons(ScrollView? list, float step, params WeaponSlot[] slots)
    {
        var added = new List<WeaponEntry>();
        var content = list != null ? list.Content : null;
        if (content == null) return added;
        foreach (var slot in slots)
        {
            // OrderBy is stable: equal counts keep the catalogue's order.
            foreach (var entry in GetWeaponEntriesOfSlot(slot).OrderBy(e => e.ADTimes))
            {
                if (entry.hidden) continue;
                if (AddArsenalButton(entry, content, added.Count, step) != null) added.Add(entry);
            }
        }
        content.Height = (added.Count + 1) * step + LOADOUT_ITEM_PADDING;
        return added;
    }

    /// <summary>The k-th button of a list, named after its weapon, with its badge set up.</summary>
    public SceneObject? AddArsenalButton(WeaponEntry entry, RectLayout content, int k, float step)
    {
        var template = entry.slot is WeaponSlot.Primary or WeaponSlot.Secondary ? largeArsenalButtonPrefab : smallArsenalButtonPrefab;
        if (!template.Exists())
        {
            Log.Error("LoadoutUi: no arsenal button template for " + entry.name + ".");
            return null;
        }
        var obj = World.Instantiate(template, content.Transform);
        obj.Name = entry.name;
        RectLayout.For(obj).AnchoredPosition = new Vector2(0f, -(k + 1) * step);
        var text = ChildComponent<Text>(obj, "Text");
        if (text != null) text.Value = multiLangConst.GetValue(entry.name);
        var image = ChildComponent<Image>(obj, "Image");
        if (image != null) image.Sprite = entry.image;
        var button = obj.GetComponent<Button>();
        if (button != null) button.OnClick.AddListener(() => SelectWeaponEntry(entry, obj));
        var badge = obj.GetComponent<WeaponSelectedAD>();
        if (badge != null)
        {
            badge.IsInit = true;
            badge.OnInit();
        }
        return obj;
    }

    private static WeaponSelectedAD[] Badges(ScrollView? list) =>
        list != null && list.Content != null ? list.Content.Owner.GetComponentsInChildren<WeaponSelectedAD>(true) : Array.Empty<WeaponSelectedAD>();

    /// <summary>
    /// The scroll positions that bring each weapon type's buttons into view: the jump lands one row
    /// above its first button and the range ends where its last button shows at the bottom.
    /// </summary>
    private void MeasureScrollRanges(float step)
    {
        for (int t = 0; t < itemPosition.Length; t++)
        {
            var range = RangeOfType(primaryWeaponType, t, step, ViewHeight(primaryContainer));
            itemPosition[t] = range.X;
            itemRange[t] = range;
        }
        for (int i = 0; i < secondItemRange.Length; i++)
            secondItemRange[i] = RangeOfType(secondWeaponType, FIRST_SECONDARY_TYPE + i, step, ViewHeight(secondaryContainer));
        float gear3Height = gear3Container != null && gear3Container.Content != null ? gear3Container.Content.Height : 0f;
        gear3Range = new Vector2(0f, MathF.Max(0f, gear3Height - ViewHeight(gear3Container)));
    }

    private static Vector2 RangeOfType(List<int> types, int type, float step, float viewHeight)
    {
        int first = types.IndexOf(type);
        if (first < 0) return Vector2.Zero;
        int last = types.LastIndexOf(type);
        float top = first * step;
        float bottom = (last + 2) * step + LOADOUT_ITEM_PADDING;
        return new Vector2(top, MathF.Max(top, bottom - viewHeight));
    }

    private static float ViewHeight(ScrollView? list) => list != null ? list.Viewport.Height : 0f;

    // Opening and choosing ---------------------------------------------------------------------------------

    /// <summary>A slot button: the slot's list, its filter bar and the inspector with the slot's weapon.</summary>
    public void OpenArsenal(string slot)
    {
        if (!IsSlot(slot))
        {
            Log.Error("LoadoutUi: no arsenal for slot \"" + slot + "\".");
            return;
        }
        targetSlot = slot;
        SetShown(loadoutContainer, false);
        SetShown(minimapContainer, false);
        SetShown(inspectorContainer, true);
        ShowList(ListOfSlot(slot));
        if (slot == PRIMARY) SetShown(weaponType, true);
        if (slot == SECONDARY) SetShown(weaponTypeSecond, true);
        SelectWeaponEntry(EntryOfSlot(slot), null);

        var config = ConfigDyncmicClient.ins;
        AdMgrHelper.ShowADGeneral(slot switch
        {
            PRIMARY => config.EnableADBattleSelect1,
            SECONDARY => config.EnableADBattleSelect2,
            GEAR1 => config.EnableADBattleSelect3,
            GEAR2 => config.EnableADBattleSelect4,
            _ => config.EnableADBattleSelect5,
        });
    }

    private void ShowList(ScrollView? list)
    {
        if (list == null) return;
        SetShown(list.Owner, true);
        if (list.Content != null && list.Content.Height > RectLayout.For(Owner).Height) SetShown(scrollIndicator, true);
    }

    /// <summary>
    /// A tap on an arsenal button (with the button) or a selection by the screen itself (without).
    /// A tapped weapon that still needs rewarded ads plays one instead of being chosen.
    /// </summary>
    public void SelectWeaponEntry(WeaponEntry? entry, SceneObject? ui)
    {
        if (ui != null)
        {
            RunForever.CheckNetCondition();
            if (entry != null && ConfigDyncmicClient.ins.EnableADReward && !PassesAdGate(entry.name, ui)) return;
        }
        selectedWeaponEntry = entry;
        if (inspectorImage != null) inspectorImage.Sprite = entry != null ? entry.image : nothingSprite;
        if (inspectorText != null) inspectorText.Value = entry != null ? multiLangConst.GetValue(entry.name) : "";
    }

    public void SelectWeaponEntryNothing() => SelectWeaponEntry(null, null);

    /// <summary>False when an ad was started for the weapon instead.</summary>
    private bool PassesAdGate(string name, SceneObject ui)
    {
        if (!ConfigDyncmicClient.ins.WillWatchAD(name)) return true;
        Log.Info("AD:" + name + " would watch ad");
        if (RunForever.HasTimesLimitUp(name))
        {
            Log.Info("AD:" + name + " has been watch ad");
            return true;
        }
        Log.Info("AD:" + name + " start play ad");
        last_ad_ui_object = ui;
        var forever = RunForever.ins;
        if (forever.Exists()) forever.ShowAdWithReward(OnAdComplete);
        else Log.Warning("AD:" + name + " no app-lifetime object plays the ad");
        return false;
    }

    /// <summary>A rewarded ad for a weapon has completed: one more ad counts for it; it is not chosen by itself.</summary>
    public void OnAdComplete()
    {
        Reporter.Event("ev_ADRewardComplete");
        var button = last_ad_ui_object;
        if (button == null) return;
        last_ad_ui_object = null;
        RunForever.SetHasWatchAD(button.Name);
    }

    /// <summary>Confirm: the inspector's weapon goes into the slot and is remembered as a preference.</summary>
    public void FinalizeSelection()
    {
        AdMgrHelper.ShowADGeneral(ConfigDyncmicClient.ins.EnableADBattleSelectUIOK);
        SetShown(scrollIndicator, false);
        if (PutInSlot(targetSlot, selectedWeaponEntry))
        {
            Prefs.SetInt(targetSlot, CatalogueIndex(selectedWeaponEntry));
            Prefs.Save();
        }
        ShowLoadoutView();
        UpdateLoadout();
        targetSlot = "";
    }

    /// <summary>Back to the loadout view; the pending choice stays and is confirmed when the screen closes.</summary>
    public void BackSelection()
    {
        SetShown(scrollIndicator, false);
        ShowLoadoutView();
        if (RunForever.NetError) RunForever.CheckNetCondition();
        AdMgrHelper.ShowADGeneral(ConfigDyncmicClient.ins.EnableADBattleSelectUIBack);
    }

    private static int CatalogueIndex(WeaponEntry? entry)
    {
        var catalogue = WeaponManager.instance;
        return entry != null && catalogue.Exists() ? catalogue.weapons.IndexOf(entry) : -1;
    }

    /// <summary>The slot buttons and the minimap; no list, inspector or filter bar.</summary>
    private void ShowLoadoutView()
    {
        foreach (var list in Lists())
        {
            if (list != null) SetShown(list.Owner, false);
        }
        SetShown(inspectorContainer, false);
        SetShown(loadoutContainer, true);
        SetShown(minimapContainer, true);
        SetShown(weaponType, false);
        SetShown(weaponTypeSecond, false);
    }

    // Filters and scrolling --------------------------------------------------------------------------------

    /// <summary>A primary type filter changed: only that type's buttons show, and the list jumps to them.</summary>
    public void SelectWeaponTypePrimary(int i)
    {
        weaponTemp = Filter(weaponsItem, primaryWeaponType, toggles, i);
        if (weaponTemp >= 0 && weaponTemp < itemPosition.Length && primaryContainer != null)
            primaryContainer.ContentOffset = new Vector2(primaryContainer.ContentOffset.X, itemPosition[weaponTemp]);
    }

    public void SelectWeaponTypeSecond(int i) => weaponSecondTemp = Filter(weaponsSecondItem, secondWeaponType, togglesSecond, i);

    /// <summary>Shows every button, then, while a filter is on, hides the other types; returns the filtered type or -1.</summary>
    private static int Filter(WeaponSelectedAD[] badges, List<int> types, ToggleGroup? group, int type)
    {
        foreach (var badge in badges) SetShown(badge.Owner, true);
        if (group == null || !group.AnyTogglesOn()) return -1;
        for (int k = 0; k < badges.Length && k < types.Count; k++)
        {
            if (types[k] != type) SetShown(badges[k].Owner, false);
        }
        return type;
    }

    /// <summary>Keeps the filtered lists on their type's buttons, and the gear-3 list within its buttons.</summary>
    public void ScrollRange()
    {
        if (weaponTemp >= 0 && weaponTemp < itemRange.Length) KeepWithin(primaryContainer, itemRange[weaponTemp]);
        int second = weaponSecondTemp - FIRST_SECONDARY_TYPE;
        if (second >= 0 && second < secondItemRange.Length) KeepWithin(secondaryContainer, secondItemRange[second]);
        KeepWithin(gear3Container, gear3Range);
    }

    private static void KeepWithin(ScrollView? list, Vector2 range)
    {
        if (list == null || list.Content == null) return;
        var offset = list.ContentOffset;
        float y = offset.Y < range.X ? range.X : offset.Y > range.Y ? MathF.Max(range.X, range.Y) : offset.Y;
        if (y != offset.Y) list.ContentOffset = new Vector2(offset.X, y);
    }

    /// <summary>The lists' scroll views: once a list has been scrolled, the indicator has done its job.</summary>
    public void OnScrolled(Vector2 value)
    {
        if (value.Y < 0.95f) SetShown(scrollIndicator, false);
    }

    private void BlinkScrollIndicator()
    {
        if (!scrollIndicator.Exists() || !scrollIndicator.ActiveSelf) return;
        var t = scrollIndicator.Transform;
        t.LocalPosition = new Vector3(10f, (MathF.Sin(3f * Clock.Time) + 1f) * 10f, t.LocalPosition.Z);
    }
}
