namespace Game.AI;

/// <summary>
/// The marker the binoculars leave where an order was given: full colour for 0.65 s, then a fade
/// to black, and gone after 1.3 s.
/// </summary>
public class BinocsAlert : Behaviour
{
    public const float LIFETIME = 1.3f;
    public const string TINT_COLOR = "_TintColor";

    public Color color = Color.White;

    [NonSerialized] public Action lifetime = new(LIFETIME);
    [NonSerialized] public Material? material;

    protected override void OnStart()
    {
        material = GetComponentInChildren<Renderer>()?.SharedMaterial;
        lifetime.Start();
    }

    protected override void OnFrame()
    {
        if (lifetime.TrueDone())
        {
            World.Destroy(Owner);
            return;
        }
        material?.SetColor(TINT_COLOR, Color.Lerp(Color.Black, color, Mathx.Clamp01(2f - 2f * lifetime.Ratio())));
    }
}
