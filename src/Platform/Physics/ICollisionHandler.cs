namespace Platform;

/// <summary>
/// Implemented by a behaviour that wants to hear when its colliders start touching another
/// collider. Called on the collider's object and on its rigid body's object, after the physics step.
/// </summary>
public interface ICollisionHandler
{
    void OnCollisionBegin(Collision collision);
}
