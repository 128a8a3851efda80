/*
 * Builds the object tree of the battle screen in code and wires it to its behaviour components.
 * Build makes one root, gives score, HUD and overlay their own canvases, and passes bare slots to
 * the loadout and minimap builders. The loadout is built before the minimap, because it returns
 * the place inside its screen that the minimap builder takes as an argument. BuildHud attaches an
 * IngameUi and fills its fields as it creates each widget, then hands the same component to
 * AddWeaponBag and AddChat for the rest. Clicks are bound by method name as persistent calls.
 */
using static Game.Content.UiParts;

namespace Game.Content;

/// <summary>
/// The battle screen created once per battle: the local player's HUD with the weapon bag, the
/// kill feed and overlay texts, the score bar with the victory screen, the minimap and the loadout
/// and deploy screen, each on its own canvas above the touch controls, and the pause menu.
/// </summary>
public static class BattleHudTemplate
{
    /// <summary>
    /// Object names are constants so that code looking an object up by name can share them with
    /// this builder.
    /// </summary>
    public const string NAME = "IngameUi";
    public const string HUD = "Hud";
    public const string OVERLAY = "Overlay";
    public const string SCORE = "Score";
    public const string WEAPON_BAG = "WeaponBag";

    /// <summary>Where the loadout and deploy screen is added to the battle screen.</summary>
    public const string LOADOUT_SLOT = "LoadoutUi";

    /// <summary>Where the minimap is added to the battle screen.</summary>
    public const string MINIMAP_SLOT = "MinimapUi";

    /// <summary>
    /// A higher number draws on top, so the score lies under the HUD and the HUD under the overlay.
    /// The loadout canvas uses 30 and covers all three; a new canvas that must stay beneath it
    /// needs a number below 30.
    /// </summary>
    public const int SCORE_SORT_ORDER = 20;
    public const int HUD_SORT_ORDER = 21;
    public const int OVERLAY_SORT_ORDER = 22;

    /// <summary>Items of the weapon bag: primary, large gear, secondary and three gear.</summary>
    public const int WEAPON_ITEMS = 6;

    /// <summary>Streak sounds: index n for a streak of n, the last for every longer one.</summary>
    public const int STREAK_CLIPS = OverlayUi.TOP_STREAK_CLIP + 1;

    /// <summary>Leaves under a streak badge's "Image": with that object itself a badge fills in four kills.</summary>
    public const int BADGE_LEAVES = 3;

    /// <summary>Language keys of the quick-chat sentences.</summary>
    public static readonly string[] ChatSentences = { "攻击", "占领", "移动" };

    /// <summary>
    /// Translucent black behind the vehicle bar, the weapon items and the chat panel.
    /// </summary>
    private static readonly Color Panel = new(0f, 0f, 0f, 0.4f);
    private static readonly Color BlueSide = new(0.2f, 0.45f, 1f);
    private static readonly Color RedSide = new(1f, 0.25f, 0.2f);

    /// <summary>
    /// Returns the finished root without keeping a reference, so each call yields a new,
    /// independent screen.
    /// </summary>
    public static SceneObject Build()
    {
        var root = new SceneObject(NAME);
        ScoreTemplate.Build(Panelled(root, SCORE, SCORE_SORT_ORDER));
        BuildHud(Panelled(root, HUD, HUD_SORT_ORDER));
        OverlayTemplate.Build(Panelled(root, OVERLAY, OVERLAY_SORT_ORDER));
        var loadout = Slot(root, LOADOUT_SLOT);
        // The returned place belongs to the loadout's tree, not to the minimap slot, so the
        // minimap builder receives two different objects: the slot it is added to and the spot on
        // the loadout screen.
        var minimapPlace = LoadoutTemplate.Build(loadout);
        MinimapTemplate.Build(Slot(root, MINIMAP_SLOT), minimapPlace);
        PauseMenuTemplate.Build(root);
        return root;
    }

    /// <summary>
    /// Unlike Panelled, adds no canvas: the loadout builder puts its own on the slot, with its own
    /// sort order.
    /// </summary>
    private static SceneObject Slot(SceneObject root, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(root.Transform, false);
        return obj;
    }

    /// <summary>
    /// The sort order is set on the object's own canvas, so a panel's layer does not depend on the
    /// order in which Build creates it.
    /// </summary>
    private static SceneObject Panelled(SceneObject root, string name, int sortOrder)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(root.Transform, false);
        Canvas(obj, sortOrder);
        return obj;
    }

    /// <summary>
    /// IngameUi is added first so that every widget below can be stored in its field on creation. A
    /// widget made without that assignment would be drawn but out of the component's reach through
    /// its fields.
    /// </summary>
    private static void BuildHud(SceneObject canvas)
    {
        var hud = canvas.AddComponent<IngameUi>();

        var sight = Place(canvas, "Sight", Centre, Vector2.Zero, new Vector2(48f, 48f));
        Image(sight, Color.White);
        hud.sightTexture = sight.GetComponent<RectLayout>();

        var hitmarker = Place(canvas, "Hitmarker", Centre, Vector2.Zero, new Vector2(40f, 40f));
        hud.hitmarker = Image(hitmarker, Color.White);
        var hitSound = hitmarker.AddComponent<AudioSource>();
        hitSound.Clip = new AudioClip("hitmarker", 0.1f);
        // Stops the hit sound from playing once when the screen is created.
        hitSound.PlayOnAwake = false;

        // Alpha 0 keeps the vignette invisible although its image stays enabled. The damage
        // indicator below starts the same way, so showing either one means raising its alpha.
        hud.damageVignette = Image(Fill(canvas, "DamageVignette"), Color.White.WithAlpha(0f));
        // Falls from 1 at time 0 to 0 at time 1, so an effect driven by it starts at full strength
        // and fades out.
        hud.vignetteIntensityCurve = Curve.EaseInOut(0f, 1f, 1f, 0f);
        hud.damageIndicator = Image(Place(canvas, "DamageIndicator", Centre, Vector2.Zero, new Vector2(300f, 300f)), Color.Red.WithAlpha(0f));

        hud.health = Text(Place(canvas, "Health", BottomLeft, new Vector2(120f, 40f), new Vector2(100f, 40f)), "100", 30);
        // The bar runs from 0 to 1, not 0 to 100, so it takes a fraction. It starts full to match
        // the text "100", while the second bar starts empty to match "0".
        hud.hpSllider = Slider(Place(canvas, "HpSlider", BottomLeft, new Vector2(320f, 40f), new Vector2(280f, 20f)), 0f, 1f, 1f);
        hud.huJia = Text(Place(canvas, "HuJia", BottomLeft, new Vector2(120f, 80f), new Vector2(100f, 40f)), "0", 30);
        hud.hJSllider = Slider(Place(canvas, "HjSlider", BottomLeft, new Vector2(320f, 80f), new Vector2(280f, 20f)), 0f, 1f, 0f);

        hud.currentAmmo = Text(Place(canvas, "CurrentAmmo", BottomRight, new Vector2(-260f, 620f), new Vector2(100f, 50f)), "", 40);
        hud.spareAmmo = Text(Place(canvas, "SpareAmmo", BottomRight, new Vector2(-160f, 620f), new Vector2(100f, 50f)), "", 28);
        hud.weapon = Image(Place(canvas, "Weapon", BottomRight, new Vector2(-210f, 690f), new Vector2(200f, 80f)), Color.White);
        hud.weaponText = Text(Place(canvas, "WeaponText", BottomRight, new Vector2(-210f, 750f), new Vector2(240f, 36f)), "", 24);

        // The effect sounds' clips, when the effects content is installed.
        hud.healSounds = Child(canvas, SoundBankTemplate.Build("HealSounds", EffectSounds.Heal)).GetComponent<SoundBank>();
        hud.resupplySounds = Child(canvas, SoundBankTemplate.Build("ResupplySounds", EffectSounds.Resupply)).GetComponent<SoundBank>();
        hud.resupplyHealthIndicator = Image(Place(canvas, "ResupplyHealth", Centre, Vector2.Zero, new Vector2(60f, 60f)), Color.White);
        hud.resupplyAmmoIndicator = Image(Place(canvas, "ResupplyAmmo", Centre, Vector2.Zero, new Vector2(60f, 60f)), Color.White);
        // Only the image components are switched off; their objects stay active, so showing one
        // means setting Enabled, not SetActive.
        hud.resupplyHealthIndicator.Enabled = false;
        hud.resupplyAmmoIndicator.Enabled = false;

        var barBack = Place(canvas, "VehicleHealthBackground", Bottom, new Vector2(0f, 150f), new Vector2(400f, 24f));
        hud.vehicleHealthBackground = Image(barBack, Panel);
        // The bar is a child filling the background, so it follows the background's place and
        // size. It is a RawImage, set up by hand here, including the switch that lets touches pass
        // through it.
        var bar = Fill(barBack, "VehicleHealth");
        hud.vehicleHealth = bar.AddComponent<RawImage>();
        hud.vehicleHealth.RaycastTarget = false;
        // Both parts need switching off: disabling the background's component does not hide its
        // child. Code that shows the vehicle health has to enable both as well.
        hud.vehicleHealthBackground.Enabled = false;
        hud.vehicleHealth.Enabled = false;

        AddWeaponBag(canvas, hud);
        AddChat(canvas, hud);
    }

    private static void AddWeaponBag(SceneObject canvas, IngameUi hud)
    {
        // Each item gets 130 units, so six items make the bag 780 wide.
        var bagObj = Place(canvas, WEAPON_BAG, Bottom, new Vector2(0f, 60f), new Vector2(WEAPON_ITEMS * 130f, 110f));
        var bag = bagObj.AddComponent<InGameWeaponBagUI>();
        for (int i = 0; i < WEAPON_ITEMS; i++)
        {
            // Items are 120 wide on a step of 130, leaving gaps of 10. Item 0 sits at 65 and item
            // 5 at 715, inside the 780 of the bag.
            var itemObj = Place(bagObj, "Item" + i, BottomLeft, new Vector2(65f + 130f * i, 55f), new Vector2(120f, 100f));
            var item = itemObj.AddComponent<InGameWeaponUIItem>();
            // The click goes to the item's own component, so the handler needs no index to know
            // which item was pressed.
            Button(itemObj, item, nameof(InGameWeaponUIItem.OnClickThis), Panel);
            // Owner stores the scene object rather than the image, so the item's three fields hold
            // whole objects. Later siblings draw over earlier ones: the selection tint covers the
            // icon and the text stays on top.
            item.icon = Image(Place(itemObj, "Icon", Centre, new Vector2(0f, 10f), new Vector2(100f, 50f)), Color.White.WithAlpha(0.5f)).Owner;
            item.selected = Image(Fill(itemObj, "Selected"), new Color(1f, 0.85f, 0.2f, 0.5f)).Owner;
            item.weaponText = Text(Place(itemObj, "Text", Bottom, new Vector2(0f, 15f), new Vector2(120f, 26f)), "", 18).Owner;
        }
        // The grenade count and the grenade item's extra button.
        hud.slot1CurrentAmmo = Text(Place(bagObj, "Slot1Ammo", TopLeft, new Vector2(130f * 1 + 100f, 0f), new Vector2(40f, 24f)), "", 18);
        // The multiplier is the item's index in the bag: slot 1 is item 1, slot 2 is item 3, slot
        // 3 is item 4. The first and second weapons are items 0 and 2, and item 5 has no count.
        // The texts are children of the bag, not of the items, so reordering the items means
        // changing these multipliers too.
        hud.slot2CurrentAmmo = Text(Place(bagObj, "Slot2Ammo", TopLeft, new Vector2(130f * 3 + 100f, 0f), new Vector2(40f, 24f)), "", 18);
        hud.slot3CurrentAmmo = Text(Place(bagObj, "Slot3Ammo", TopLeft, new Vector2(130f * 4 + 100f, 0f), new Vector2(40f, 24f)), "", 18);
        hud.firstCurrentAmmo = Text(Place(bagObj, "FirstAmmo", TopLeft, new Vector2(60f, 0f), new Vector2(50f, 24f)), "", 18);
        hud.firstSpareAmmo = Text(Place(bagObj, "FirstSpare", TopLeft, new Vector2(105f, 0f), new Vector2(50f, 24f)), "", 18);
        // Item 2 begins at 260, so the current count lands at 320 and the spare count at 365, the
        // same offsets of 60 and 105 as for item 0.
        hud.secondCurrentAmmo = Text(Place(bagObj, "SecondAmmo", TopLeft, new Vector2(130f * 2 + 60f, 0f), new Vector2(50f, 24f)), "", 18);
        hud.secondSpareAmmo = Text(Place(bagObj, "SecondSpare", TopLeft, new Vector2(130f * 2 + 105f, 0f), new Vector2(50f, 24f)), "", 18);
    }

    private static void AddChat(SceneObject canvas, IngameUi hud)
    {
        var open = Place(canvas, "SentenceButton", TopLeft, new Vector2(60f, -200f), new Vector2(80f, 80f));
        Button(open, hud, nameof(IngameUi.SwitchShortcutSentence), Color.White);
        hud.sentenceButton = open;

        // Lies exactly over the open button and calls the same switch method. Only one of the two
        // should be active at a time, so this one starts hidden along with the sentence panel.
        var close = Place(canvas, "XButton", TopLeft, new Vector2(60f, -200f), new Vector2(80f, 80f));
        Button(close, hud, nameof(IngameUi.SwitchShortcutSentence), Color.White);
        close.SetActive(false);
        hud.XButton = close;

        var panel = Place(canvas, "ShortcutSentence", TopLeft, new Vector2(260f, -320f), new Vector2(300f, 200f));
        Image(panel, Panel, true);
        for (int i = 0; i < ChatSentences.Length; i++)
        {
            var key = ChatSentences[i];
            // Rows are 60 high on a step of 65, at -35, -100 and -165. A fourth sentence would
            // land at -230, outside the panel's height of 200, so adding one means enlarging the
            // panel.
            var line = Place(panel, "Sentence" + i, Top, new Vector2(0f, -35f - 65f * i), new Vector2(280f, 60f));
            Image(line, Color.White.WithAlpha(0.7f), true);
            // The key itself is stored as the call's argument, so SendSentence receives the
            // sentence's key and not its row number.
            line.AddComponent<Button>().OnClick.AddPersistentCall(hud, nameof(IngameUi.SendSentence), key);
            Label(line, key, 24);
        }
        panel.SetActive(false);
        hud.shortcutSentence = panel;

        var box = Place(canvas, "DialogBox", TopLeft, new Vector2(260f, -520f), new Vector2(400f, 200f));
        hud.dialogBox = box.AddComponent<CanvasGroup>();
        // The box stays active but transparent, and lets touches through to what lies beneath it.
        hud.dialogBox.Alpha = 0f;
        hud.dialogBox.BlocksRaycasts = false;

        // A template line with no parent, reached through sentencePrefab. Its width of 400 matches
        // the dialog box.
        var sentence = new SceneObject("Sentence");
        sentence.AddComponent<RectLayout>().SizeOffset = new Vector2(400f, 36f);
        Text(sentence, "", 22, TextAlignment.MiddleLeft);
        hud.sentencePrefab = sentence;
    }

    private static SceneObject Child(SceneObject parent, SceneObject child)
    {
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    internal static Color BlueColour => BlueSide;

    internal static Color RedColour => RedSide;
}
