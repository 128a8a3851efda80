namespace Platform.Physics;

internal enum ShapeKind : byte { Sphere, Capsule, Box, HeightField, Mesh }
