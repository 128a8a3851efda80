namespace Game.Player;

/// <summary>One floating damage number: it rises, shrinks and fades to nothing in 0.8 s, then goes.</summary>
public sealed class HUD : Behaviour
{
    public float speed = 1.5f;
    public float time = 0.8f;

    [NonSerialized] public float timer;
    [NonSerialized] private bool removalScheduled;
    [NonSerialized] private Text? text;

    protected override void OnWake() => text = GetComponentInChildren<Text>(true);

    protected override void OnFrame()
    {
        float dt = Clock.DeltaTime;
        Transform.Position += new Vector3(0f, speed * dt, 0f);
        timer += dt;
        if (text.Exists())
        {
            text.FontSize -= 1;
            text.Color = Color.Red.WithAlpha(1f - timer);
        }
        // Only the first removal counts, so the number lives its time from its first frame.
        if (removalScheduled) return;
        removalScheduled = true;
        World.Destroy(Owner, time);
    }
}
