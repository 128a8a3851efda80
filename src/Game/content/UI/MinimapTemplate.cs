using static Game.Content.UiParts;

namespace Game.Content;

/// <summary>
/// The minimap on its own canvas between the touch controls and the HUD (the HUD's few buttons stay
/// reachable where they overlap it): the map picture (small in the top-left corner of the battle
/// screen, right of the chat button, or in the loadout screen's place for it), the row of
/// capture-point state icons under the score bar and the four attack and defence tip lines; and
/// the camera a level puts over its ground to take the map's picture.
/// </summary>
public static class MinimapTemplate
{
    public const int SORT_ORDER = 15;

    /// <summary>The battle screen's corner the map's frame is placed from: right of the HUD's chat button.</summary>
    public static readonly Vector2 INGAME_CORNER = new(110f, 0f);

    public const string INGAME_PLACE = "IngameMap";
    public const string MAP = "Map";
    public const string TIP_ICONS = "SpawnPointTips";
    public const string CAMERA_NAME = "Minimap Camera";

    /// <summary>Names of the tip lines: red attacking, red defending, blue attacking, blue defending.</summary>
    public static readonly string[] TipLines = { "TipRedAttack", "TipRedDefend", "TipBlueAttack", "TipBlueDefend" };

    public const float BUTTON_SIZE = 44f;
    public const float TIP_ICON_SIZE = 48f;
    public const float BLIP_SIZE = 24f;
    public const float SIGHT_CONE_SIZE = 64f;

    /// <summary>How high above the level the minimap camera looks straight down.</summary>
    public const float CAMERA_HEIGHT = 500f;

    private static readonly Color Frame = new(1f, 1f, 1f, 0.9f);

    /// <summary>Builds the minimap into its slot of the battle screen.</summary>
    public static MinimapUi Build(SceneObject slot, SceneObject loadoutPlace)
    {
        Canvas(slot, SORT_ORDER);
        var map = slot.AddComponent<MinimapUi>();

        var ingame = Place(slot, INGAME_PLACE, TopLeft, Vector2.Zero, Vector2.Zero);
        var ingameLayout = RectLayout.For(ingame);
        ingameLayout.Pivot = new Vector2(0f, 1f);
        ingameLayout.AnchoredPosition = INGAME_CORNER;
        map.ingameParent = ingame.Transform;
        map.loadoutParent = loadoutPlace.Transform;

        var picture = Place(ingame, MAP, TopLeft, MinimapUi.LOADOUT_POSITION, MinimapUi.LOADOUT_SIZE);
        var pictureLayout = RectLayout.For(picture);
        pictureLayout.Pivot = new Vector2(0f, 1f);
        pictureLayout.AnchoredPosition = MinimapUi.LOADOUT_POSITION;
        map.minimap = picture.AddComponent<RawImage>();
        map.minimap.Color = Frame;
        picture.AddComponent<Button>().OnClick.AddPersistentCall(map, nameof(MinimapUi.OnClickMiniMapUI), PersistentArgument.None);
        map.targg = picture;

        map.spawnPointSprite = new Sprite("SpawnPoint", null, new Rect(0f, 0f, 64f, 64f));
        map.spawnPointSelectedSprite = new Sprite("SpawnPointSelected", null, new Rect(0f, 0f, 64f, 64f));
        map.tips = new Sprite?[]
        {
            new Sprite("RedHeld", null, new Rect(0f, 0f, 64f, 64f)),
            new Sprite("RedActivity", null, new Rect(0f, 0f, 64f, 64f)),
            new Sprite("BlueActivity", null, new Rect(0f, 0f, 64f, 64f)),
            new Sprite("BlueHeld", null, new Rect(0f, 0f, 64f, 64f)),
        };
        map.spawnPointButtonPrefab = SpawnButton(map.spawnPointSprite);
        map.spawnPointTipPrefab = TipIcon();
        map.actorBlipPrefab = Blip();

        map.spawnPointTipParent = Place(slot, TIP_ICONS, Top, new Vector2(0f, -100f), new Vector2(0f, TIP_ICON_SIZE));
        var lines = new Text[TipLines.Length];
        for (int i = 0; i < lines.Length; i++) lines[i] = TipLine(slot, TipLines[i], i);
        map.text_tips1 = lines[0];
        map.text_tips2 = lines[1];
        map.text_tips3 = lines[2];
        map.text_tips4 = lines[3];
        return map;
    }

    /// <summary>
    /// The camera that takes the map's picture of a level: straight down over the centre of the
    /// ground, seeing a square of the given half size. Call it in the level's scene.
    /// </summary>
    public static MinimapCamera BuildCamera(Vector3 centre, float halfSize)
    {
        var obj = new SceneObject(CAMERA_NAME);
        obj.SetActive(false);
        obj.Transform.Position = centre + new Vector3(0f, CAMERA_HEIGHT, 0f);
        obj.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = halfSize;
        camera.Aspect = 1f;
        camera.FarClipPlane = CAMERA_HEIGHT * 2f;
        var taker = obj.AddComponent<MinimapCamera>();
        obj.SetActive(true);
        return taker;
    }

    private static SceneObject SpawnButton(Sprite sprite)
    {
        var obj = new SceneObject("Spawn Point Button");
        obj.AddComponent<RectLayout>().SizeOffset = new Vector2(BUTTON_SIZE, BUTTON_SIZE);
        var image = Image(obj, Color.White, true);
        image.Sprite = sprite;
        obj.AddComponent<Button>();
        Label(obj, "", 26);
        return obj;
    }

    private static SceneObject TipIcon()
    {
        var obj = new SceneObject("Spawn Point Tip");
        obj.AddComponent<RectLayout>().SizeOffset = new Vector2(TIP_ICON_SIZE, TIP_ICON_SIZE);
        Image(obj, Color.White);
        Label(obj, "", 24);
        return obj;
    }

    private static SceneObject Blip()
    {
        var cone = new SceneObject("Sight Cone");
        cone.AddComponent<RectLayout>().SizeOffset = new Vector2(SIGHT_CONE_SIZE, SIGHT_CONE_SIZE);
        var coneImage = cone.AddComponent<RawImage>();
        coneImage.RaycastTarget = false;
        coneImage.Texture = new Texture2D(64, 64, "SightCone");
        coneImage.Color = Color.White.WithAlpha(0.4f);

        var obj = new SceneObject("Actor Blip");
        obj.AddComponent<RectLayout>().SizeOffset = new Vector2(BLIP_SIZE, BLIP_SIZE);
        var image = obj.AddComponent<RawImage>();
        image.RaycastTarget = false;
        image.Texture = new Texture2D(32, 32, "InfantryBlip");
        obj.AddComponent<ActorBlip>().sightConePrefab = cone;
        return obj;
    }

    /// <summary>One tip line under the score bar: the line's text, an icon (child 0) and the point's short name (child 1).</summary>
    private static Text TipLine(SceneObject slot, string name, int index)
    {
        var obj = Place(slot, name, Top, new Vector2(0f, -170f - 44f * index), new Vector2(700f, 40f));
        var text = Text(obj, "", 26);
        Image(Place(obj, "Icon", new Vector2(0f, 0.5f), new Vector2(-30f, 0f), new Vector2(36f, 36f)), Color.White);
        Text(Place(obj, "Short", new Vector2(1f, 0.5f), new Vector2(40f, 0f), new Vector2(80f, 36f)), "", 24);
        obj.SetActive(false);
        return text;
    }
}
