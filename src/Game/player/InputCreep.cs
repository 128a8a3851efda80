/*
 * Keeps one prone flag, exposed through the static IsPressed. A press flips it, and switching it
 * on clears crouching through InputSquat.ForceEnd, which never calls back, so the two toggles
 * cannot loop. Sync copies the flag to the on-mark and has to follow each change.
 */
namespace Game.Player;

/// <summary>The prone toggle; lying down ends crouching. Nothing acts on the prone state itself.</summary>
public sealed class InputCreep : Behaviour, IPointerDownHandler
{
    public static InputCreep? ins;

    /// <summary>The on-mark; may be empty.</summary>
    public SceneObject? active;

    [NonSerialized] public bool isPressed;

    static InputCreep() => Host.ProcessReset += () => ins = null;

    public static bool IsPressed => ins.Exists() && ins.isPressed;

    public static void ForceEnd()
    {
        if (!ins.Exists()) return;
        ins.isPressed = false;
        ins.Sync();
    }

    protected override void OnWake()
    {
        // The first live instance keeps the role; a later duplicate destroys its own object and
        // leaves ins alone.
        if (ins.Exists() && !ReferenceEquals(ins, this))
        {
            World.DestroyImmediate(Owner);
            return;
        }
        ins = this;
    }

    protected override void OnStart() => Sync();

    public void OnPointerDown(PointerEventData eventData)
    {
        bool was = IsPressed;
        isPressed = !was;
        if (isPressed) InputSquat.ForceEnd();
        if (ins.Exists()) ins.Sync();
    }

    protected override void OnDisabled() => ForceEnd();

    public void Sync()
    {
        if (active.Exists()) active.SetActive(isPressed);
    }
}
