using System.Numerics;

namespace Platform;

/// <summary>
/// What a collision callback receives: the other collider and body, the relative velocity and the
/// contact points. The instance is reused; keep the values, not the object, past the callback.
/// </summary>
public sealed class Collision
{
    private readonly List<ContactPoint> contacts = new();

    internal Collision() { }

    /// <summary>The collider that was struck (the other one).</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The collider of the receiving side.</summary>
    public Collider ThisCollider { get; private set; } = null!;

    public RigidBody? RigidBody => Collider.AttachedBody;

    public Transform Transform => Collider.Transform;

    public SceneObject SceneObject => Collider.Owner;

    /// <summary>
    /// Velocity of the other side relative to this one where they met, before the contact acted:
    /// its component along a contact normal is the impact speed.
    /// </summary>
    public Vector3 RelativeVelocity { get; private set; }

    public int ContactCount => contacts.Count;

    public ContactPoint GetContact(int index) => contacts[index];

    public IReadOnlyList<ContactPoint> Contacts => contacts;

    internal void Set(Collider self, Collider other, Vector3 relativeVelocity)
    {
        ThisCollider = self;
        Collider = other;
        RelativeVelocity = relativeVelocity;
        contacts.Clear();
    }

    internal void AddContact(in ContactPoint c) => contacts.Add(c);
}
