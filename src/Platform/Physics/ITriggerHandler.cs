namespace Platform;

/// <summary>
/// Implemented by a behaviour that wants to hear when a trigger and another collider start or stop
/// overlapping. Both sides are told (each receives the other collider), on the collider's object
/// and on its rigid body's object. A pair needs a rigid body or a character mover on one side.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);

    void OnTriggerExit(Collider other);
}
