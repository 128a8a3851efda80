namespace Game.Player;

/// <summary>
/// One soldier's mark on the minimap: placed where the soldier stands and turned with his facing
/// (or with his vehicle), shown only for the local player's side and for enemies that fired a loud
/// weapon lately. The local player's mark also carries a sight cone that turns with the camera.
/// Marks refresh a few times a second at staggered moments, not every frame.
/// </summary>
public class ActorBlip : Behaviour
{
    public const float VEHICLE_BLIP_SIZE = 1.5f;
    public const float BOT_REFRESH_INTERVAL = 1f;
    public const float HUMAN_REFRESH_INTERVAL = 0.2f;
    public const float BOT_WHITENING = 0.2f;
    public const float HUMAN_WHITENING = 0.7f;

    public SceneObject? sightConePrefab;

    [NonSerialized] public Actor? actor;
    [NonSerialized] public RawImage? image;
    [NonSerialized] public RawImage? sightCone;
    [NonSerialized] public Texture? infantryBlip;
    [NonSerialized] public bool useSightCone;

    /// <summary>Seconds since the last refresh; starts below zero so that marks refresh at staggered times.</summary>
    [NonSerialized] public float t;

    protected override void OnWake()
    {
        image = GetComponent<RawImage>();
        infantryBlip = image?.Texture;
        RectLayout.For(Owner).AnchoredPosition = Vector2.Zero;
        // Drawn below the spawn buttons, which come later among the map's children.
        Transform.SetAsFirstSibling();
        t = Rng.Range(-1f, 0f);
    }

    /// <summary>Binds the mark to a soldier; human soldiers are lighter, and with a cone their heading shows.</summary>
    public void SetActor(Actor actor, bool useSightCone)
    {
        this.actor = actor;
        bool human = IsHuman(actor);
        if (image != null) image.Color = Color.Lerp(ColorScheme.TeamColor(actor.team), Color.White, human ? HUMAN_WHITENING : BOT_WHITENING);
        this.useSightCone = useSightCone;
        if (!useSightCone || sightCone.Exists()) return;
        if (!sightConePrefab.Exists())
        {
            Log.Warning("ActorBlip: no sight cone template; the mark of " + actor.id + " shows no heading.");
            return;
        }
        var cone = World.Instantiate(sightConePrefab, Transform);
        var layout = RectLayout.For(cone);
        layout.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        layout.AnchoredPosition = Vector2.Zero;
        sightCone = cone.GetComponent<RawImage>();
    }

    /// <summary>The local player and remote players; bots refresh less often.</summary>
    private static bool IsHuman(Actor actor) => !actor.aiControlled || actor.isRemote;

    protected override void OnLateFrame()
    {
        t += Clock.DeltaTime;
        var soldier = actor;
        float interval = soldier.Exists() && IsHuman(soldier) ? HUMAN_REFRESH_INTERVAL : BOT_REFRESH_INTERVAL;
        if (t < interval) return;
        t = 0f;
        Refresh();
    }

    /// <summary>Places, turns and shows (or hides) the mark for the soldier's state now.</summary>
    public void Refresh()
    {
        var soldier = actor;
        var map = MinimapCamera.instance;
        if (!soldier.Exists() || soldier.dead || !map.Exists() || !Visible(soldier))
        {
            Show(false);
            return;
        }

        var layout = RectLayout.For(Owner);
        var at = map.MapPosition(soldier.Position());
        layout.SetAnchors(at, at);
        layout.AnchoredPosition = Vector2.Zero;

        var vehicle = soldier.seat != null ? soldier.seat.vehicle : null;
        if (vehicle.Exists())
        {
            Transform.LocalEulerAngles = new Vector3(0f, 0f, -vehicle.Transform.EulerAngles.Y);
            // A vehicle without a picture of its own keeps the soldier's rather than showing a blank.
            if (image != null) image.Texture = vehicle.blip ?? infantryBlip;
            Transform.LocalScale = new Vector3(VEHICLE_BLIP_SIZE, VEHICLE_BLIP_SIZE, 1f);
        }
        else
        {
            var facing = soldier.controller != null ? soldier.controller.FacingDirection() : soldier.Transform.Forward;
            Transform.LocalEulerAngles = new Vector3(0f, 0f, -Yaw(facing));
            if (image != null) image.Texture = infantryBlip;
            Transform.LocalScale = Vector3.One;
        }

        var camera = Camera.Main;
        if (useSightCone && sightCone.Exists() && camera != null)
        {
            var turn = new Vector3(0f, 0f, -camera.Transform.EulerAngles.Y);
            var offset = MainActorBlipOffset.ins;
            if (offset.Exists()) turn += offset.offsetRotation;
            sightCone.Transform.Rotation = Mathx.Euler(turn);
            sightCone.Enabled = true;
        }
        if (image != null) image.Enabled = true;
    }

    /// <summary>The local player's side always; enemies only while marked for a loud shot.</summary>
    private static bool Visible(Actor soldier) => soldier.team == FpsActorController.playerTeam || soldier.IsHighlighted();

    private void Show(bool visible)
    {
        if (image != null) image.Enabled = visible;
        if (sightCone.Exists()) sightCone.Enabled = visible;
    }

    /// <summary>Compass heading of a direction: 0 along +z, 90 along +x.</summary>
    private static float Yaw(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * Mathx.Rad2Deg;
}
