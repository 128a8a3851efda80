/*
 * Names the concrete shape behind a Shape, stored as one byte.
 */
namespace Platform.PhysicsInternal;

internal enum ShapeKind : byte { Sphere, Capsule, Box, HeightField, Mesh }
