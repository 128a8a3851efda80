namespace Platform.PhysicsInternal;

internal sealed partial class JointState
{
    public JointState(long order, BodyState bodyA) { Order = order; BodyA = bodyA; }
    public readonly long Order;
    public readonly BodyState BodyA;
    public BodyState? BodyB;
    public bool EnableCollision;
    public void Prepare(float dt) { }
    public void SolveVelocity(float dt) { }
    public void SolvePosition(float dt) { }
}
