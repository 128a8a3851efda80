/*
 * Turns a pair of colliders into contact points with a normal and a depth, appended to a
 * ContactBuffer. Generate sets the margin and the buffer's A and B, then branches on A's shape to
 * RoundVs or BoxVs, which branch on B's shape to the routine for that pairing. A negative depth
 * means a gap, accepted down to minus Margin. Margin is shared state that the pair routines read,
 * so they must be reached through Generate. Triangles of a surface are first gathered into a
 * shared scratch list and then tested one by one.
 */
using System.Numerics;

namespace Platform.PhysicsInternal;

/// <summary>
/// Contact points between a body's collider (A: sphere, capsule or box) and any other collider.
/// Normals point from B towards A. Round shapes are sampled as spheres (a capsule by its ends and
/// middle); boxes meet surfaces with their corners and other boxes by face clipping.
/// </summary>
internal static class ContactGenerator
{
    // Contacts are made up to this far apart (plus the closing distance of the step), so a body
    // meets the ground at the speed it arrives with instead of sinking in first.
    private const float BaseMargin = 0.01f;
    /// <summary>
    /// Kept per thread, so a call on one thread can't change the margin another is working with.
    /// Generate assigns it on entry, because a static initialiser would set it on one thread only.
    /// </summary>
    [ThreadStatic] private static float Margin;

    /// <summary>
    /// Appends without clearing, so the contacts of several pairs can gather in one buffer. BodyA
    /// and BodyB stay unset here and must be filled in before the solver runs.
    /// </summary>
    public static void Generate(ColliderProxy a, ColliderProxy b, ContactBuffer output, float speculative = 0f)
    {
        // A negative closing distance counts as zero. With speculative at 0.05 the margin is 0.06,
        // and the buffer then drops contacts with a depth below -0.06.
        Margin = BaseMargin + MathF.Max(0f, speculative);
        output.MinDepth = -Margin;
        output.A = a;
        output.B = b;
        var sa = a.Shape;
        var sb = b.Shape;
        // A shape of A outside these three yields no contacts.
        switch (sa)
        {
            case SphereShape s:
                // A sphere goes in as a segment of zero length; segment is false so that the same
                // point isn't sampled twice.
                RoundVs(s.Center, s.Center, s.Radius, sb, output, false);
                break;
            case CapsuleShape c:
                RoundVs(c.PointA, c.PointB, c.Radius, sb, output, true);
                break;
            case BoxShape box:
                BoxVs(box.Box, sb, output);
                break;
        }
    }

    // Round shapes ------------------------------------------------------------------------------

    private static void RoundVs(Vector3 p, Vector3 q, float r, Shape other, ContactBuffer output, bool segment)
    {
        switch (other)
        {
            case SphereShape s:
                SegmentVsSegment(p, q, r, s.Center, s.Center, s.Radius, output);
                break;
            case CapsuleShape c:
                SegmentVsSegment(p, q, r, c.PointA, c.PointB, c.Radius, output);
                break;
            case BoxShape b:
                SphereVsBox(p, r, b.Box, output);
                if (segment)
                {
                    SphereVsBox(q, r, b.Box, output);
                    // The ends alone would miss a box edge that meets the capsule along its
                    // length, so the point of the segment nearest the box is sampled too. It is
                    // skipped within 1 cm of an end (1e-4 is a squared distance), where it would
                    // only double that end's contact.
                    ClosestPoints.SegmentBox(p, q, b.Box, out var onSeg, out _);
                    if (Vector3.DistanceSquared(onSeg, p) > 1e-4f && Vector3.DistanceSquared(onSeg, q) > 1e-4f)
                        SphereVsBox(onSeg, r, b.Box, output);
                }
                break;
            case TriangleSurfaceShape surface:
                SphereVsSurface(p, r, surface, output);
                if (segment)
                {
                    SphereVsSurface(q, r, surface, output);
                    // Beyond a length of 2r the end spheres no longer touch each other, so a
                    // sample halfway covers the gap between them.
                    if (Vector3.DistanceSquared(p, q) > 4f * r * r) SphereVsSurface((p + q) * 0.5f, r, surface, output);
                }
                break;
        }
    }

    private static void SegmentVsSegment(Vector3 p1, Vector3 q1, float r1, Vector3 p2, Vector3 q2, float r2, ContactBuffer output)
    {
        float reach = r1 + r2 + Margin;
        int before = output.Count;
        // Segments shorter than 0.1 mm count as points. They have no usable direction, and
        // normalising one would give NaN.
        bool seg1 = Vector3.DistanceSquared(p1, q1) > 1e-8f, seg2 = Vector3.DistanceSquared(p2, q2) > 1e-8f;
        if (seg1 && seg2)
        {
            // Lying side by side: one contact per end keeps the pair from rocking.
            var d1 = Vector3.Normalize(q1 - p1);
            var d2 = Vector3.Normalize(q2 - p2);
            // 0.98 is the cosine of about 11 degrees. The absolute value lets segments that run in
            // opposite directions count as parallel too.
            if (MathF.Abs(Vector3.Dot(d1, d2)) > 0.98f)
            {
                PointVsSegment(p1, p2, q2, r1, r2, reach, output, false);
                PointVsSegment(q1, p2, q2, r1, r2, reach, output, false);
                // Here the end point belongs to B and the segment to A, so flip is set to keep the
                // normal pointing from B to A.
                PointVsSegment(p2, p1, q1, r2, r1, reach, output, true);
                PointVsSegment(q2, p1, q1, r2, r1, reach, output, true);
                // If no end gave a contact, the closest pair of points below still gets its
                // chance.
                if (output.Count > before) return;
            }
        }
        ClosestPoints.SegmentSegment(p1, q1, p2, q2, out _, out _, out var c1, out var c2);
        var delta = c1 - c2;
        float d = delta.Length();
        if (d > reach) return;
        // When the axes cross there is no direction between them, so up is used to avoid dividing
        // by zero. With both radii 0.5 and d at 0.9, the depth added is 0.1.
        var n = d > 1e-6f ? delta / d : Vector3.UnitY;
        output.Add(c2 + n * r2, n, r1 + r2 - d);
    }

    private static void PointVsSegment(Vector3 point, Vector3 a, Vector3 b, float rPoint, float rSeg, float reach, ContactBuffer output, bool flip)
    {
        var c = ClosestPoints.OnSegment(point, a, b);
        var delta = point - c;
        float d = delta.Length();
        // A point lying on the segment gives no normal and is left out; if no other end adds a
        // contact, the caller falls back to its closest-point test.
        if (d > reach || d < 1e-6f) return;
        var n = delta / d;
        // With flip, delta runs from A to B. The contact then lies on the surface of B's end
        // sphere that faces A, and the normal is negated.
        if (flip) output.Add(point - n * rPoint, -n, rPoint + rSeg - d);
        else output.Add(c + n * rSeg, n, rPoint + rSeg - d);
    }

    private static void SphereVsBox(Vector3 c, float r, in Obb box, ContactBuffer output)
    {
        var local = box.ToLocal(c);
        var h = box.Half;
        // Clamping in the box's own frame gives the point of the box nearest the centre. The
        // result equals the input when the centre is inside, which makes delta zero.
        var clamped = Vector3.Clamp(local, -h, h);
        var delta = local - clamped;
        float d = delta.Length();
        if (d > 1e-6f)
        {
            if (d > r + Margin) return;
            var n = box.ToWorldDirection(delta / d);
            output.Add(box.ToWorld(clamped), n, r - d);
            return;
        }
        // Centre inside the box: out through the nearest face.
        int axis = 0;
        float best = float.MaxValue, sign = 1f;
        for (int i = 0; i < 3; i++)
        {
            float l = local.Component(i), hi = h.Component(i);
            float gap = hi - MathF.Abs(l);
            // The strict comparison lets the lower axis win a tie, and a centre at exactly zero
            // goes out through the positive side.
            if (gap < best) { best = gap; axis = i; sign = l >= 0f ? 1f : -1f; }
        }
        var normal = box.Axis(axis) * sign;
        // The depth covers the way from the centre to the face plus the radius. With half extents
        // of 1, the centre at local (0.9, 0, 0) and a radius of 0.5, the gap is 0.1 and the depth
        // 0.6.
        output.Add(c + normal * best, normal, r + best);
    }

    private static void SphereVsSurface(Vector3 c, float r, TriangleSurfaceShape surface, ContactBuffer output)
    {
        // A centre below the terrain would be behind the triangles, so the height decides here
        // instead of the triangle tests.
        if (surface is HeightFieldShape field && field.IsInsideSolid(c))
        {
            float hgt = field.HeightAt(c.X, c.Z, out var up);
            // Multiplying the vertical distance by up.Y gives the distance to the local surface
            // plane. A centre 1 below a 60 degree slope, where up.Y is 0.5, is 0.5 deep.
            float depthBelow = (hgt - c.Y) * up.Y;
            output.Add(c - up * (r - depthBelow) , up, r + depthBelow);
            return;
        }
        // BoxVsMesh uses this same list, so it must be cleared first and its triangles read before
        // another collection starts.
        var list = TriangleList.Scratch;
        list.Clear();
        surface.CollectTriangles(Aabb.FromCenter(c, new Vector3(r + Margin)), list);
        // A sample yields at most one contact. Since depth is r - d, the deepest triangle is the
        // nearest one, and neighbours sharing an edge don't add near copies.
        float bestDepth = float.MinValue;
        Vector3 bestPoint = default, bestNormal = default;
        for (int i = 0; i < list.Count; i++)
        {
            list.Get(i, out var a, out var b, out var t);
            var face = Vector3.Cross(b - a, t - a);
            float fl = face.Length();
            // A triangle with almost no area has no reliable normal.
            if (fl < 1e-12f) continue;
            face /= fl;
            float side = Vector3.Dot(c - a, face);
            // From behind, a one-sided triangle is passed over, while a two-sided one has its
            // normal turned to the side the centre is on.
            if (side < 0f)
            {
                if (!surface.TwoSided) continue;
                face = -face;
            }
            var onTri = ClosestPoints.OnTriangle(c, a, b, t);
            var delta = c - onTri;
            float d = delta.Length();
            if (d > r + Margin) continue;
            // With the centre on the triangle, delta has no direction and the face normal takes
            // its place.
            var n = d > 1e-6f ? delta / d : face;
            float depth = r - d;
            if (depth > bestDepth) { bestDepth = depth; bestPoint = onTri; bestNormal = n; }
        }
        if (bestDepth > float.MinValue) output.Add(bestPoint, bestNormal, bestDepth);
    }

    // Boxes -------------------------------------------------------------------------------------

    private static void BoxVs(in Obb box, Shape other, ContactBuffer output)
    {
        switch (other)
        {
            case SphereShape s:
                FlippedRound(s.Center, s.Center, s.Radius, box, output, false);
                break;
            case CapsuleShape c:
                FlippedRound(c.PointA, c.PointB, c.Radius, box, output, true);
                break;
            case BoxShape b:
                BoxVsBox(box, b.Box, output);
                break;
            case HeightFieldShape field:
                BoxVsHeightField(box, field, output);
                break;
            case MeshShape mesh:
                BoxVsMesh(box, mesh, output);
                break;
        }
    }

    private static void FlippedRound(Vector3 p, Vector3 q, float r, in Obb box, ContactBuffer output, bool segment)
    {
        // Remembers where this pair's contacts begin, so that the reversal below leaves those of
        // earlier pairs alone.
        int start = output.Count;
        SphereVsBox(p, r, box, output);
        if (segment)
        {
            SphereVsBox(q, r, box, output);
            ClosestPoints.SegmentBox(p, q, box, out var onSeg, out _);
            if (Vector3.DistanceSquared(onSeg, p) > 1e-4f && Vector3.DistanceSquared(onSeg, q) > 1e-4f)
                SphereVsBox(onSeg, r, box, output);
        }
        // Those contacts push the round shape out of the box; A is the box, so reverse them.
        for (int i = start; i < output.Count; i++)
        {
            ref var c = ref output.Items[i];
            c.Point += c.Normal * c.Depth;
            c.Normal = -c.Normal;
        }
    }

    private static void BoxVsHeightField(in Obb box, HeightFieldShape field, ContactBuffer output)
    {
        for (int i = 0; i < 8; i++)
        {
            var p = box.Corner(i);
            if (!field.ContainsXZ(p.X, p.Z)) continue;
            float h = field.HeightAt(p.X, p.Z, out var n);
            // As with spheres, n.Y turns the vertical distance into one along the normal. A corner
            // 0.1 below flat ground gets a depth of 0.1 and a contact point raised onto the
            // surface.
            float depth = (h - p.Y) * n.Y;
            if (depth > -Margin) output.Add(p + n * depth, n, depth);
        }
    }

    private static void BoxVsMesh(in Obb box, MeshShape mesh, ContactBuffer output)
    {
        var list = TriangleList.Scratch;
        list.Clear();
        mesh.CollectTriangles(box.Bounds.Inflated(Margin), list);
        if (list.Count == 0) return;
        // The box's smallest full thickness. A corner further than this behind a triangle's plane
        // is not counted as penetrating it: half extents of 0.5, 0.1 and 0.5 give a limit of 0.2.
        float maxDepth = MathF.Min(box.Half.X, MathF.Min(box.Half.Y, box.Half.Z)) * 2f;
        for (int k = 0; k < 8; k++)
        {
            var p = box.Corner(k);
            float bestDepth = float.MinValue;
            Vector3 bestNormal = default;
            for (int i = 0; i < list.Count; i++)
            {
                list.Get(i, out var a, out var b, out var c);
                var n = Vector3.Cross(b - a, c - a);
                float nl = n.Length();
                if (nl < 1e-12f) continue;
                n /= nl;
                float s = Vector3.Dot(p - a, n);
                // A two-sided triangle is turned only if the box centre is behind it as well. A
                // corner that has pushed through while the centre is still in front keeps its
                // positive depth and is pushed back.
                if (mesh.TwoSided && s < 0f && Vector3.Dot(box.Center - a, n) < 0f) { n = -n; s = -s; }
                float depth = -s;
                if (depth < -Margin || depth > maxDepth) continue;
                var onPlane = p - n * s;
                var onTri = ClosestPoints.OnTriangle(onPlane, a, b, c);
                // OnTriangle returns its input for a point within the triangle, so a shift of over
                // 1 mm means the corner projects outside it.
                if (Vector3.DistanceSquared(onTri, onPlane) > 1e-6f) continue;
                if (depth > bestDepth) { bestDepth = depth; bestNormal = n; }
            }
            if (bestDepth > float.MinValue) output.Add(p, bestNormal, bestDepth);
        }
    }

    /// <summary>Separating axes, then the incident face clipped against the reference face.</summary>
    private static void BoxVsBox(in Obb a, in Obb b, ContactBuffer output)
    {
        // Points from b to a, which lets TryAxis orient n the same way.
        var d = a.Center - b.Center;
        float best = float.MaxValue;
        Vector3 n = Vector3.UnitY;
        // The kind records which axis won: 1 a face of a, 2 a face of b, 3 a pair of edges. The
        // contact points are built differently for each.
        int kind = 0, faceAxis = 0, edgeA = 0, edgeB = 0;
        for (int i = 0; i < 3; i++)
        {
            // One axis with a gap wider than the margin proves the boxes apart, so the whole test
            // ends without contacts.
            if (!TryAxis(a.Axis(i), a, b, d, ref best, ref n, 1f, 0f, out bool better)) return;
            if (better) { kind = 1; faceAxis = i; }
        }
        for (int i = 0; i < 3; i++)
        {
            if (!TryAxis(b.Axis(i), a, b, d, ref best, ref n, 1f, 0f, out bool better)) return;
            if (better) { kind = 2; faceAxis = i; }
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(a.Axis(i), b.Axis(j));
                float len = axis.Length();
                // Nearly parallel edges have no usable cross product, and the face axes already
                // cover that direction.
                if (len < 1e-4f) continue;
                axis /= len;
                // Faces are preferred unless an edge pair is clearly shallower.
                if (!TryAxis(axis, a, b, d, ref best, ref n, 0.95f, 0.005f, out bool better)) return;
                if (better) { kind = 3; edgeA = i; edgeB = j; }
            }
        if (kind == 3)
        {
            // Of the four parallel edges on each box, the one facing the other box is taken: n
            // points towards a, so a looks along -n and b along n.
            var pa = EdgeOf(a, edgeA, -n, out var qa);
            var pb = EdgeOf(b, edgeB, n, out var qb);
            ClosestPoints.SegmentSegment(pa, qa, pb, qb, out _, out _, out var ca, out var cb);
            output.Add(cb, n, best);
            return;
        }
        bool refIsA = kind == 1;
        var reference = refIsA ? a : b;
        var incident = refIsA ? b : a;
        // Reference face normal, pointing at the incident box.
        var refNormal = refIsA ? -n : n;
        var refAxis = reference.Axis(faceAxis);
        if (Vector3.Dot(refAxis, refNormal) < 0f) refAxis = -refAxis;
        var faceCenter = reference.Center + refAxis * reference.Half.Component(faceAxis);
        // The other two axes in cyclic order span the face: a faceAxis of 1 gives u = 2 and v = 0.
        int u = (faceAxis + 1) % 3, v = (faceAxis + 2) % 3;
        var axisU = reference.Axis(u);
        var axisV = reference.Axis(v);
        float hu = reference.Half.Component(u), hv = reference.Half.Component(v);
        // Incident face: the one facing most against the reference normal.
        int k = 0;
        float bestDot = 0f;
        for (int i = 0; i < 3; i++)
        {
            float dot = Vector3.Dot(incident.Axis(i), refAxis);
            if (MathF.Abs(dot) > MathF.Abs(bestDot)) { bestDot = dot; k = i; }
        }
        // The axis is turned against refAxis, so the face chosen looks back at the reference box.
        var incNormal = incident.Axis(k) * (bestDot > 0f ? -1f : 1f);
        int iu = (k + 1) % 3, iv = (k + 2) % 3;
        var ic = incident.Center + incNormal * incident.Half.Component(k);
        var eu = incident.Axis(iu) * incident.Half.Component(iu);
        var ev = incident.Axis(iv) * incident.Half.Component(iv);
        // Each of the four clips adds at most one corner to a convex polygon, so four corners grow
        // to eight at most and 16 slots are enough.
        Span<Vector3> poly = stackalloc Vector3[16];
        Span<Vector3> tmp = stackalloc Vector3[16];
        // The corners go round the face in order, since Clip treats neighbours in the list as
        // edges.
        poly[0] = ic + eu + ev;
        poly[1] = ic - eu + ev;
        poly[2] = ic - eu - ev;
        poly[3] = ic + eu - ev;
        int count = 4;
        // Four clips cut the face to the reference face's side planes. The two buffers swap roles
        // each time, and after an even number of clips the result is back in poly.
        count = Clip(poly, count, tmp, axisU, Vector3.Dot(axisU, faceCenter) + hu);
        count = Clip(tmp, count, poly, -axisU, -Vector3.Dot(axisU, faceCenter) + hu);
        count = Clip(poly, count, tmp, axisV, Vector3.Dot(axisV, faceCenter) + hv);
        count = Clip(tmp, count, poly, -axisV, -Vector3.Dot(axisV, faceCenter) + hv);
        float planeD = Vector3.Dot(refAxis, faceCenter);
        for (int i = 0; i < count; i++)
        {
            var p = poly[i];
            // Positive below the reference face: with planeD at 1, a corner at 0.97 along refAxis
            // is 0.03 deep. Corners above it are kept as gaps up to the margin.
            float depth = planeD - Vector3.Dot(refAxis, p);
            if (depth < -Margin) continue;
            // The point on the incident box; A's contact point sits on B's surface.
            var point = refIsA ? p : p + refAxis * depth;
            output.Add(point, n, depth);
        }
    }

    /// <summary>
    /// Returns false when the boxes are apart on this axis by more than Margin. The axis must have
    /// unit length, or overlaps on different axes could not be compared.
    /// </summary>
    private static bool TryAxis(Vector3 axis, in Obb a, in Obb b, Vector3 d, ref float best, ref Vector3 n, float scale, float bias, out bool better)
    {
        better = false;
        float dist = Vector3.Dot(d, axis);
        float overlap = a.ProjectedRadius(axis) + b.ProjectedRadius(axis) - MathF.Abs(dist);
        if (overlap < -Margin) return false;
        // Scale and bias make an axis harder to accept. With best at 0.1, an edge axis (0.95 and
        // 0.005) needs an overlap below 0.09, while a face axis only has to be below 0.1.
        if (overlap < best * scale - bias)
        {
            best = overlap;
            n = dist >= 0f ? axis : -axis;
            better = true;
        }
        return true;
    }

    private static Vector3 EdgeOf(in Obb box, int edgeAxis, Vector3 towards, out Vector3 end)
    {
        var mid = box.Center;
        for (int i = 0; i < 3; i++)
        {
            if (i == edgeAxis) continue;
            var ax = box.Axis(i);
            // Going to the side that faces towards on both other axes leads from the centre to the
            // middle of the wanted edge.
            mid += ax * (Vector3.Dot(ax, towards) >= 0f ? box.Half.Component(i) : -box.Half.Component(i));
        }
        var e = box.Axis(edgeAxis) * box.Half.Component(edgeAxis);
        end = mid + e;
        return mid - e;
    }

    /// <summary>Keeps the part of the polygon where dot(normal, p) &lt;= offset.</summary>
    private static int Clip(Span<Vector3> input, int count, Span<Vector3> output, Vector3 normal, float offset)
    {
        int outCount = 0;
        if (count == 0) return 0;
        // Starting from the last corner includes the edge that closes the polygon.
        var prev = input[count - 1];
        float prevD = Vector3.Dot(normal, prev) - offset;
        for (int i = 0; i < count; i++)
        {
            var cur = input[i];
            float curD = Vector3.Dot(normal, cur) - offset;
            if (curD <= 0f)
            {
                // Entering the kept side adds the crossing point before the corner itself. With
                // distances of 0.2 and -0.3 it lies 0.2 / 0.5 = 0.4 of the way along; the signs
                // differ, so the divisor can't be zero.
                if (prevD > 0f && outCount < output.Length) output[outCount++] = prev + (cur - prev) * (prevD / (prevD - curD));
                if (outCount < output.Length) output[outCount++] = cur;
            }
            else if (prevD <= 0f && outCount < output.Length)
            {
                output[outCount++] = prev + (cur - prev) * (prevD / (prevD - curD));
            }
            prev = cur;
            prevD = curD;
        }
        return outCount;
    }
}
