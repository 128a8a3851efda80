using System.Numerics;

namespace Platform.PhysicsInternal;

/// <summary>Two colliders started touching in this step; contacts lie in the step's event contact list.</summary>
internal struct CollisionEvent
{
    public ColliderProxy A, B;
    /// <summary>Velocity of A relative to B at the first contact, before the contact was resolved.</summary>
    public Vector3 RelativeVelocity;
    public int FirstContact, ContactCount;
}

internal struct EventContact
{
    public Vector3 Point;
    /// <summary>From B towards A.</summary>
    public Vector3 Normal;
    public float Separation;
}

internal struct TriggerEvent
{
    public ColliderProxy Trigger, Other;
    public bool Enter;
}
