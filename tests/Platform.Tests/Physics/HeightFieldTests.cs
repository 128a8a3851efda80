/*
 * Checks the height field shape in two ways. HeightFieldTests builds one hilly ground twice, as a
 * field and as a triangle mesh, sends the same seeded random rays, sphere casts and overlap
 * queries to both and takes the mesh's answer as the reference; a one-cell field with heights
 * worked out by hand covers interpolation. FarGroundCastTests uses no mesh: it compares short
 * downward sphere casts with the field's own HeightAt, for fields placed at different corners.
 * HeightAt also sets the start height of the random queries, so an error there shifts where they
 * begin.
 */
using System.Numerics;
using Platform.PhysicsInternal;

namespace Platform.Tests.Physics;

public sealed class HeightFieldTests
{
    /// <summary>The same hilly ground as a height field and as a plain triangle mesh.</summary>
    private static (HeightFieldShape Field, MeshShape Mesh) Twins(int samples, float size)
    {
        var heights = new float[samples, samples];
        for (int i = 0; i < samples; i++)
            for (int j = 0; j < samples; j++)
                heights[i, j] = 2f * MathF.Sin(i * 0.7f) * MathF.Cos(j * 0.45f) + 0.5f * MathF.Sin(i * j * 0.05f);
        var field = new HeightFieldShape();
        field.SetHeights(heights, size, size);
        // Centres the ground on the world origin in x and z and lifts it by 1. The field gets this
        // offset through its pose, while the mesh has it baked into its vertices and keeps an
        // identity pose, so the field's pose handling is tested too.
        var origin = new Vector3(-size / 2f, 1f, -size / 2f);
        field.SetPose(Pose.At(origin));
        // There is one cell fewer than samples along a side: 33 samples over 64 give cells of 2.
        float cell = size / (samples - 1);
        var vertices = new Vector3[samples * samples];
        for (int j = 0; j < samples; j++)
            for (int i = 0; i < samples; i++)
                vertices[j * samples + i] = origin + new Vector3(i * cell, heights[i, j], j * cell);
        var indices = new List<int>();
        for (int j = 0; j < samples - 1; j++)
            for (int i = 0; i < samples - 1; i++)
            {
                // The first height index runs along x and the second along z, so a step in x adds
                // 1 to the vertex index and a step in z adds a whole row.
                int v00 = j * samples + i, v10 = v00 + 1, v01 = v00 + samples, v11 = v01 + 1;
                // Both triangles share the v00 to v11 diagonal and wind so their normals point up.
                // The split must match the field's, or the two grounds differ inside each cell.
                indices.AddRange([v00, v01, v11, v00, v11, v10]);
            }
        var mesh = new MeshShape();
        mesh.SetMesh(vertices, indices.ToArray());
        mesh.SetPose(Pose.Identity);
        return (field, mesh);
    }

    [Theory]
    // samples, size, sphere radius (0 for rays)
    [InlineData(33, 64f, 0f)]
    [InlineData(129, 300f, 0f)]
    [InlineData(33, 64f, 0.3f)]
    [InlineData(17, 64f, 2.5f)]
    [InlineData(65, 32f, 1.2f)]
    public void CastsAgainstAFieldMatchTheSameGroundAsTriangles(int samples, float size, float radius)
    {
        var (field, mesh) = Twins(samples, size);
        // Seeding from the parameters gives a failing case the same casts on each run.
        var rng = new Random(samples * 31 + (int)(radius * 10));
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        int hits = 0;
        for (int q = 0; q < 400; q++)
        {
            var o = new Vector3(R(-size / 2f, size / 2f), 0f, R(-size / 2f, size / 2f));
            o.Y = field.HeightAt(o.X, o.Z) + radius + R(0.05f, 6f);
            // Every fourth cast goes almost straight down; the others run mostly sideways and skim
            // the hills.
            var d = Vector3.Normalize(q % 4 == 0 ? new Vector3(R(-0.1f, 0.1f), -1f, R(-0.1f, 0.1f)) : new Vector3(R(-1, 1), R(-0.5f, 0.05f), R(-1, 1)));
            float reach = q % 3 == 0 ? float.MaxValue : R(1f, 40f);
            bool f, m;
            float tf, tm;
            if (radius == 0f)
            {
                f = field.Raycast(o, d, reach, out tf, out _);
                m = mesh.Raycast(o, d, reach, out tm, out _);
            }
            else
            {
                // A sphere already touching some ground reports nothing from that ground: skip those starts.
                if (mesh.Overlaps(ConvexCore.Sphere(o, radius))) continue;
                f = field.SphereCast(o, d, radius, reach, out tf, out _, out _);
                m = mesh.SphereCast(o, d, radius, reach, out tm, out _, out _);
            }
            // Hit or miss must agree first, since the distances are compared only when both hit.
            Assert.True(f == m, $"cast {q} from {o} along {d}: field {f} ({tf}), mesh {m} ({tm})");
            if (!f) continue;
            hits++;
            Assert.Equal(tm, tf, 3);
        }
        // Keeps the test from passing on casts that nearly all miss.
        Assert.True(hits > 100);
    }

    [Theory]
    // samples, size, largest half size of the query
    [InlineData(33, 64f, 0.6f)]
    [InlineData(17, 64f, 3f)]
    [InlineData(65, 32f, 1.5f)]
    public void ShapesNearTheGroundOverlapAFieldWhereTheyOverlapTheSameTriangles(int samples, float size, float reach)
    {
        var (field, mesh) = Twins(samples, size);
        var rng = new Random(samples * 17 + (int)(reach * 10));
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        int touching = 0, clear = 0;
        for (int q = 0; q < 600; q++)
        {
            var c = new Vector3(R(-size / 2f, size / 2f), 0f, R(-size / 2f, size / 2f));
            float half = R(0.1f, reach);
            // Centres above the ground (below it the field counts as solid, the mesh does not).
            c.Y = field.HeightAt(c.X, c.Z) + R(0.01f, half * 2f + 1f);
            var core = q % 2 == 0
                ? ConvexCore.Sphere(c, half)
                : ConvexCore.FromBox(new Obb(c, Quaternion.CreateFromYawPitchRoll(R(0, 3), R(-0.5f, 0.5f), 0), new Vector3(half, half * 0.5f, half * 1.5f)));
            bool m = mesh.Overlaps(core);
            Assert.True(field.Overlaps(core) == m, $"query {q} at {c}, size {half}: mesh says {m}");
            if (m) touching++;
            else clear++;
        }
        // Both outcomes must be common, or a shape that gave one constant answer could pass.
        Assert.True(touching > 50 && clear > 50);
    }

    [Fact]
    public void HeightsBetweenSamplesFollowTheTwoTrianglesOfEachCell()
    {
        var field = new HeightFieldShape();
        // A single cell of side 2: heights[1, 0] = 4 lies at x = 2, z = 0 and heights[0, 1] = 2 at
        // x = 0, z = 2.
        field.SetHeights(new float[,] { { 0f, 2f }, { 4f, 8f } }, 2f, 2f);
        field.SetPose(Pose.Identity);
        // Corners, the diagonal's middle and one point in each triangle.
        Assert.Equal(0f, field.HeightAt(0f, 0f), 4);
        Assert.Equal(4f, field.HeightAt(2f, 0f), 4);
        Assert.Equal(2f, field.HeightAt(0f, 2f), 4);
        Assert.Equal(8f, field.HeightAt(2f, 2f), 4);
        Assert.Equal(4f, field.HeightAt(1f, 1f), 4);
        // A quarter along x and three quarters along z: 0.75 * 2 + 0.25 * (8 - 2) = 3.
        Assert.Equal(0.5f * (8f - 2f) * 0.5f + 0.75f * 2f, field.HeightAt(0.5f, 1.5f), 4);
        Assert.Equal(0.75f * 4f + 0.25f * (8f - 4f), field.HeightAt(1.5f, 0.5f), 4);
        // The surface here is at 4, so the two probes lie 0.1 below and above it.
        Assert.True(field.IsInsideSolid(new Vector3(1f, 3.9f, 1f)));
        Assert.False(field.IsInsideSolid(new Vector3(1f, 4.1f, 1f)));
    }
}

public sealed class FarGroundCastTests
{
    [Theory]
    // where the field's corner lies, the sphere's radius
    [InlineData(0f, 0.3f)]
    [InlineData(-300f, 0.3f)]
    [InlineData(200f, 0.5f)]
    [InlineData(-600f, 0.1f)]
    public void ShortDownwardSphereCastsFindTheGroundEverywhereOnALargeField(float corner, float radius)
    {
        const int samples = 257;
        const float size = 600f;
        var heights = new float[samples, samples];
        for (int i = 0; i < samples; i++)
            for (int j = 0; j < samples; j++)
                heights[i, j] = 6f * MathF.Sin(i * 0.05f) * MathF.Cos(j * 0.07f) + 0.4f * MathF.Sin(i * 0.9f + j * 0.3f);
        var field = new HeightFieldShape();
        field.SetHeights(heights, size, size);
        field.SetPose(Pose.At(new Vector3(corner, 0f, corner)));
        var rng = new Random(7);
        int missed = 0;
        for (int q = 0; q < 4000; q++)
        {
            // Stays 1 inside the field's edges: for corner 0, x runs from 1 to 599.
            float x = corner + 1f + (float)rng.NextDouble() * (size - 2f);
            float z = corner + 1f + (float)rng.NextDouble() * (size - 2f);
            // A soldier's ground probe: from a little above the ground, straight down, a short way.
            var o = new Vector3(x, field.HeightAt(x, z) + radius + 0.4f, z);
            // The sphere's lowest point starts 0.4 above the ground, so it must touch within that
            // distance. On a slope it touches sooner, hence only an upper bound; a late hit counts
            // as a miss.
            if (!field.SphereCast(o, -Vector3.UnitY, radius, 1.5f, out float t, out _, out _) || t > 0.4f + 1e-3f) missed++;
        }
        Assert.Equal(0, missed);
    }
}
