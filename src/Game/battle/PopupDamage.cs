using System.Collections;

namespace Game.Battle;

/// <summary>The floating damage number over a soldier the local player hit: rises and goes after 1.5 s.</summary>
public partial class PopupDamage : Behaviour
{
    public const float RISE_SPEED = 1.5f;

    public int Value;
    public float FreeTime = 1.5f;

    protected override void OnEnabled()
    {
        StartRoutine(nameof(Free));
    }

    protected override void OnFrame()
    {
        Transform.Position += new Vector3(0f, RISE_SPEED * Clock.DeltaTime, 0f);
    }

    private IEnumerator Free()
    {
        yield return new WaitSeconds(FreeTime);
        World.Destroy(Owner);
    }
}
