namespace Platform.Physics;

internal sealed partial class JointState
{
    public JointState(long order, BodyState bodyA) { Order = order; BodyA = bodyA; }
    public readonly long Order;
    public readonly BodyState BodyA;
    public BodyState? BodyB;
    public bool EnableCollision;
}
