namespace Platform;

/// <summary>
/// Implemented by a behaviour that wants to hear when a trigger and another collider start or stop
/// overlapping. Both sides are told (each receives the other collider), on the collider's object
/// and on its rigid body's object. A pair needs a rigid body or a character mover on one side.
/// Switching a collider off or destroying it ends its overlaps with an exit after the next step;
/// the collider passed may then no longer exist (test it with <c>Exists()</c>).
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);

    void OnTriggerExit(Collider other);
}
