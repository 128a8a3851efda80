using System.Numerics;

namespace Platform.PhysicsInternal;

/// <summary>One contact point between a moving body's collider (A) and another (B); the normal points from B to A.</summary>
internal struct Contact
{
    public ColliderProxy ProxyA, ProxyB;
    public BodyState BodyA;
    public BodyState? BodyB;
    public Vector3 Point, Normal;
    public float Depth;
    public float Friction, Restitution;

    // Solver state.
    public Vector3 RA, RB, Tangent1, Tangent2;
    public float NormalMass, TangentMass1, TangentMass2, Bias;
    public float NormalImpulse, TangentImpulse1, TangentImpulse2, PseudoImpulse;
}
