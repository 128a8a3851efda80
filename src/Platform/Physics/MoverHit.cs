using System.Numerics;

namespace Platform;

/// <summary>What a character mover ran into during a move.</summary>
public readonly struct MoverHit
{
    internal MoverHit(CharacterMover mover, Collider collider, Vector3 point, Vector3 normal, Vector3 moveDirection, float moveLength)
    {
        Mover = mover;
        Collider = collider;
        Point = point;
        Normal = normal;
        MoveDirection = moveDirection;
        MoveLength = moveLength;
    }

    public CharacterMover Mover { get; }

    public Collider Collider { get; }

    public RigidBody? RigidBody => Collider.AttachedBody;

    public Vector3 Point { get; }

    /// <summary>Surface normal at the point, towards the mover.</summary>
    public Vector3 Normal { get; }

    public Vector3 MoveDirection { get; }

    /// <summary>Length of the move (pass) that struck the collider.</summary>
    public float MoveLength { get; }
}
