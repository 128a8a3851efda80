/*
 * Builds colliders, terrain and bodies for the physics tests, and compares vectors within a
 * tolerance. The builders create a SceneObject, place it, add the collider and then set its shape,
 * so the collider joins the world already in position. Body is the second step: it takes a
 * finished collider and puts a RigidBody on the same object. Tests make their Host before calling
 * in here.
 */
using System.Numerics;

namespace Platform.Tests.Physics;

/// <summary>Builds the few objects a physics test needs.</summary>
internal static class PhysicsScene
{
    public static BoxCollider Box(Vector3 position, Vector3 size, int layer = 0, bool trigger = false, string name = "box")
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        var c = obj.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    public static SphereCollider Sphere(Vector3 position, float radius, int layer = 0, bool trigger = false, string name = "sphere")
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        var c = obj.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    public static CapsuleCollider Capsule(Vector3 position, float radius, float height, int layer = 0, string name = "capsule")
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        var c = obj.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        return c;
    }

    /// <summary>A square terrain of side `size` centred on the origin, heights from a function of (x, z).</summary>
    public static HeightFieldCollider Terrain(float size, int samples, Func<float, float, float> height, string name = "terrain")
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(-size / 2f, 0f, -size / 2f);
        var heights = new float[samples, samples];
        // The object stands at the corner and the samples run from edge to edge: size 60 with 61
        // samples gives a 1 m spacing from -30 to 30. The first index runs along x, the second
        // along z. At least two samples are needed, or the spacing divides by zero.
        for (int i = 0; i < samples; i++)
            for (int j = 0; j < samples; j++)
                heights[i, j] = height(-size / 2f + size * i / (samples - 1), -size / 2f + size * j / (samples - 1));
        var c = obj.AddComponent<HeightFieldCollider>();
        c.SetHeights(heights, size, size);
        return c;
    }

    public static HeightFieldCollider FlatTerrain(float size = 100f, float height = 0f) => Terrain(size, 11, (_, _) => height);

    /// <summary>A floor quad at height y, facing up, as a triangle mesh.</summary>
    public static MeshCollider MeshFloor(float y, float half)
    {
        // Both triangles are wound so that their edge cross products point to +y, and they share
        // the diagonal from (-half, -half) to (half, half).
        var obj = new SceneObject("mesh floor");
        var c = obj.AddComponent<MeshCollider>();
        c.SetMesh(
            [new(-half, y, -half), new(-half, y, half), new(half, y, half), new(half, y, -half)],
            [0, 1, 2, 0, 2, 3]);
        return c;
    }

    public static RigidBody Body(Collider collider, float mass = 1f)
    {
        var rb = collider.Owner.AddComponent<RigidBody>();
        rb.Mass = mass;
        return rb;
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        // A NaN in either vector makes the comparison false, so it fails the assertion.
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
