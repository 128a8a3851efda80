using System.Numerics;

namespace Platform.PhysicsInternal;

/// <summary>A body the step stopped, and the motion that was not finite.</summary>
internal readonly record struct StoppedBody(BodyState Body, Vector3 Velocity, Vector3 AngularVelocity);
