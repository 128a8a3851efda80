namespace Platform.PhysicsInternal;

internal sealed partial class WheelState
{
    public void Step(PhysicsSpace space, BodyState body, float dt) { }
}
