/*
 * Holds the crouch flag that the static IsPressed reads from the instance that woke last. A press
 * flips it and, when crouching starts, ends prone through InputCreep.ForceEnd. Sync runs last
 * because the on-mark changes only there.
 */
namespace Game.Player;

/// <summary>The crouch toggle; crouching ends lying prone.</summary>
public sealed class InputSquat : Behaviour, IPointerDownHandler
{
    public const string STAND_IMAGE_NAME = "ZhanLi";

    public static InputSquat? ins;

    /// <summary>The on-mark; may be empty.</summary>
    public SceneObject? active;

    [NonSerialized] public bool isPressed;
    [NonSerialized] public bool isZhan;

    static InputSquat() => Host.ProcessReset += () => ins = null;

    public static bool IsPressed => ins.Exists() && ins.isPressed;

    public static void ForceEnd()
    {
        if (!ins.Exists()) return;
        ins.isPressed = false;
        ins.Sync();
    }

    protected override void OnWake() => ins = this;

    protected override void OnStart() => Sync();

    public void OnPointerDown(PointerEventData eventData)
    {
        bool was = IsPressed;
        isPressed = !was;
        if (isPressed) InputCreep.ForceEnd();
        if (ins.Exists()) ins.Sync();
    }

    protected override void OnDisabled()
    {
        // ForceEnd reaches only ins, so this instance's own flag is cleared separately.
        isPressed = false;
        ForceEnd();
    }

    public void Sync()
    {
        if (active.Exists()) active.SetActive(isPressed);
    }

    /// <summary>Button handler: shows the stand-up picture by the current state, then flips it.</summary>
    public void ChangeImage()
    {
        // Independent of isPressed: with isZhan starting false, the first call hides the picture
        // and the second shows it.
        var stand = Transform.Find(STAND_IMAGE_NAME);
        if (stand != null) stand.Owner.SetActive(isZhan);
        isZhan = !isZhan;
    }
}
