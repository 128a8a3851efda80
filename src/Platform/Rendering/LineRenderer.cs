namespace Platform;

/// <summary>A polyline with a width and colours at its two ends (tracers, aiming lines).</summary>
public sealed class LineRenderer : Renderer
{
    [Persist] private Vector3[] positions = Array.Empty<Vector3>();
    [Persist] private int positionCount;
    [Persist] private float startWidth = 1f;
    [Persist] private float endWidth = 1f;
    [Persist] private float widthMultiplier = 1f;
    [Persist] private Color startColor = Color.White;
    [Persist] private Color endColor = Color.White;
    [Persist] private bool useWorldSpace = true;
    [Persist] private bool loop;

    /// <summary>Number of points; growing adds points at the origin, shrinking drops the last ones.</summary>
    public int PositionCount
    {
        get => positionCount;
        set
        {
            if (value < 0)
            {
                Log.Warning($"Line '{Name}': a point count of {value} is read as 0.");
                value = 0;
            }
            if (positions.Length < value) Array.Resize(ref positions, Math.Max(value, positions.Length * 2));
            for (int i = positionCount; i < value; i++) positions[i] = Vector3.Zero;
            positionCount = value;
        }
    }

    public float StartWidth
    {
        get => startWidth;
        set => startWidth = MathF.Max(0f, value);
    }

    public float EndWidth
    {
        get => endWidth;
        set => endWidth = MathF.Max(0f, value);
    }

    public float WidthMultiplier
    {
        get => widthMultiplier;
        set => widthMultiplier = MathF.Max(0f, value);
    }

    public Color StartColor
    {
        get => startColor;
        set => startColor = value;
    }

    public Color EndColor
    {
        get => endColor;
        set => endColor = value;
    }

    /// <summary>Points are world positions when true, else positions in the object's own space.</summary>
    public bool UseWorldSpace
    {
        get => useWorldSpace;
        set => useWorldSpace = value;
    }

    /// <summary>Whether the last point joins back to the first.</summary>
    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)positionCount)
        {
            Log.Error($"Line '{Name}': point {index} is outside its {positionCount} points.");
            return;
        }
        positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)positionCount)
        {
            Log.Error($"Line '{Name}': point {index} is outside its {positionCount} points.");
            return Vector3.Zero;
        }
        return positions[index];
    }

    /// <summary>Replaces all points (the count becomes the list's length).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        PositionCount = points.Length;
        points.CopyTo(positions);
    }

    /// <summary>Copies the points into a caller's buffer; returns how many were copied.</summary>
    public int GetPositions(Span<Vector3> buffer)
    {
        int n = Math.Min(buffer.Length, positionCount);
        positions.AsSpan(0, n).CopyTo(buffer);
        return n;
    }

    /// <summary>Around the points in world space, grown by half the widest end.</summary>
    public override Bounds Bounds
    {
        get
        {
            if (positionCount == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var m = Transform.LocalToWorld;
            var first = useWorldSpace ? positions[0] : Mathx.TransformPoint(positions[0], m);
            Vector3 min = first, max = first;
            for (int i = 1; i < positionCount; i++)
            {
                var p = useWorldSpace ? positions[i] : Mathx.TransformPoint(positions[i], m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            var b = Bounds.FromMinMax(min, max);
            b.Expand(MathF.Max(startWidth, endWidth) * widthMultiplier);
            return b;
        }
    }
}
