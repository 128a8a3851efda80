/*
 * Runs the physics step and afterwards hands its collision and trigger events to the components
 * that listen. Simulate and DispatchEvents are separate host hooks, and the second reads the event
 * lists the step left in Space. An event is offered to both colliders in turn, reaching the
 * collider's own object and then the object of its attached body if that is another one. The
 * handler lists and the Collision object are scratch state shared by these deliveries.
 */
using System.Numerics;
using Platform.PhysicsInternal;

namespace Platform;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Refilled for each side of each event, so a handler must copy what it wants to keep after its
    /// callback.
    /// </summary>
    private readonly Collision collision = new();
    private readonly List<ICollisionHandler> collisionHandlers = new();
    private readonly List<ITriggerHandler> triggerHandlers = new();
    private readonly List<CollisionEvent> pendingCollisions = new();
    private readonly List<EventContact> pendingContacts = new();
    private readonly List<TriggerEvent> pendingTriggers = new();

    /// <summary>One physics step: transforms in, simulation, poses out.</summary>
    private void Simulate()
    {
        SyncTransforms();
        Space.Step(Clock.DeltaTime);
        foreach (var stopped in Space.StoppedBodies)
            if (stopped.Body.UserData is RigidBody body) ReportStopped(body, stopped.Velocity, stopped.AngularVelocity);
        // Marks the written poses as seen, so the next SyncTransforms does not take them for moves
        // made by code.
        WriteBack();
    }

    /// <summary>Collision and trigger callbacks of the last step, in the order the step found them.</summary>
    private void DispatchEvents()
    {
        // Copy first: callbacks may disable colliders or run queries.
        pendingCollisions.Clear();
        pendingCollisions.AddRange(Space.CollisionEvents);
        pendingContacts.Clear();
        // Events refer to their contacts by index, so both lists must be copied from the same
        // step.
        pendingContacts.AddRange(Space.EventContacts);
        pendingTriggers.Clear();
        pendingTriggers.AddRange(Space.TriggerEvents);

        foreach (var ev in pendingCollisions)
        {
            if (ev.A.UserData is not Collider a || ev.B.UserData is not Collider b) continue;
            DeliverCollision(a, b, ev, false);
            DeliverCollision(b, a, ev, true);
        }
        foreach (var ev in pendingTriggers)
        {
            if (ev.Trigger.UserData is not Collider t || ev.Other.UserData is not Collider o) continue;
            DeliverTrigger(t, o, ev.Enter);
            DeliverTrigger(o, t, ev.Enter);
        }
        pendingCollisions.Clear();
        pendingContacts.Clear();
        pendingTriggers.Clear();
    }

    private void DeliverCollision(Collider self, Collider other, in CollisionEvent ev, bool reversed)
    {
        // Checked again for each side, since a callback for the first may have destroyed either
        // collider.
        if (!self.Exists() || !other.Exists()) return;
        // A's view: other minus self is B relative to A, the negative of A relative to B.
        var relative = reversed ? ev.RelativeVelocity : -ev.RelativeVelocity;
        collision.Set(self, other, relative);
        for (int i = 0; i < ev.ContactCount; i++)
        {
            // With FirstContact 4 and ContactCount 2 this reads entries 4 and 5.
            var c = pendingContacts[ev.FirstContact + i];
            var n = reversed ? -c.Normal : c.Normal;
            collision.AddContact(new ContactPoint(c.Point, n, c.Separation, self, other));
        }
        DeliverTo(self.Owner, collision);
        var bodyObject = self.AttachedBody?.Owner;
        // A body on the collider's own object was already served above; telling it again would
        // call its handlers twice.
        if (bodyObject is not null && bodyObject != self.Owner) DeliverTo(bodyObject, collision);
    }

    private void DeliverTo(SceneObject obj, Collision c)
    {
        if (!obj.Exists()) return;
        obj.GetComponents(collisionHandlers);
        foreach (var h in collisionHandlers)
        {
            // Only a Behaviour can be switched off; other handlers are called regardless.
            if (h is Behaviour { IsActiveAndEnabled: false }) continue;
            try
            {
                h.OnCollisionBegin(c);
            }
            catch (Exception e)
            {
                // Caught per handler, so one that throws does not keep the rest from being called.
                Log.Exception(e);
            }
        }
        collisionHandlers.Clear();
    }

    private void DeliverTrigger(Collider self, Collider other, bool enter)
    {
        // An exit needs only self to exist, so handlers still hear of it when other was destroyed,
        // and may receive a destroyed collider.
        if (!self.Exists() || !other.Exists() && enter) return;
        DeliverTrigger(self.Owner, other, enter);
        var bodyObject = self.AttachedBody?.Owner;
        if (bodyObject is not null && bodyObject != self.Owner) DeliverTrigger(bodyObject, other, enter);
    }

    private void DeliverTrigger(SceneObject obj, Collider other, bool enter)
    {
        if (!obj.Exists()) return;
        obj.GetComponents(triggerHandlers);
        foreach (var h in triggerHandlers)
        {
            if (h is Behaviour { IsActiveAndEnabled: false }) continue;
            try
            {
                if (enter) h.OnTriggerEnter(other);
                else h.OnTriggerExit(other);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        triggerHandlers.Clear();
    }
}
