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
    public float NormalImpulse, TangentImpulse1, TangentImpulse2, PseudoImpulse, RollingImpulse;
    public Vector3 RollingAxis;
    /// <summary>The direction and mass the position pass pushes along: the normal's, unless turned to push a jointed whole out one way.</summary>
    public Vector3 PushNormal;
    public float PushMass;
    public float RollingMass;
    /// <summary>The contact point in A's body frame, to match contacts from one step to the next.</summary>
    public Vector3 LocalPointA;
    /// <summary>Relative velocity at the point before the solver acted (for collision reports).</summary>
    public Vector3 ApproachVelocity;
}
