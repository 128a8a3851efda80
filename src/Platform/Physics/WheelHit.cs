using System.Numerics;

namespace Platform;

/// <summary>Where a wheel touches the ground.</summary>
public readonly struct WheelHit
{
    internal WheelHit(Collider collider, Vector3 point, Vector3 normal, float force, float forwardSlip, float sidewaysSlip)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Force = force;
        ForwardSlip = forwardSlip;
        SidewaysSlip = sidewaysSlip;
    }

    public Collider Collider { get; }

    public Vector3 Point { get; }

    public Vector3 Normal { get; }

    /// <summary>Suspension force in newtons.</summary>
    public float Force { get; }

    /// <summary>Tyre surface speed minus ground speed along the wheel, m/s.</summary>
    public float ForwardSlip { get; }

    /// <summary>Sideways ground speed, m/s.</summary>
    public float SidewaysSlip { get; }
}
