namespace Platform.PhysicsInternal;

/// <summary>Receives broad-phase candidates along a cast; returns the (possibly shortened) reach.</summary>
internal interface ICastVisitor
{
    float Visit(ColliderProxy proxy, float maxDistance);
}
