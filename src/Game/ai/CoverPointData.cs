using System.Buffers.Binary;

namespace Game.AI;

/// <summary>
/// The cover points a level is saved with, in one little-endian block: "CVPT", format version (u16),
/// point count (i32), then per point its position (3 × f32), rotation (4 × f32) and type (u8), and
/// last an FNV-1a checksum (u32) of everything before it.
/// </summary>
public static class CoverPointData
{
    public const ushort FormatVersion = 1;

    private const int HeaderSize = 10;
    private const int PointSize = 29;

    private static ReadOnlySpan<byte> Magic => "CVPT"u8;

    public static byte[] Save(IEnumerable<CoverPoint> points)
    {
        var records = new List<CoverPointRecord>();
        foreach (var cover in points)
        {
            if (cover.Exists())
            {
                records.Add(CoverPointRecord.Of(cover));
            }
        }
        return Save(records);
    }

    public static byte[] Save(IReadOnlyList<CoverPointRecord> points)
    {
        var data = new byte[HeaderSize + points.Count * PointSize + 4];
        var span = data.AsSpan();
        Magic.CopyTo(span);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], FormatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(span[6..], points.Count);
        int at = HeaderSize;
        foreach (var p in points)
        {
            WriteFloats(span, ref at, p.Position.X, p.Position.Y, p.Position.Z);
            WriteFloats(span, ref at, p.Rotation.X, p.Rotation.Y, p.Rotation.Z, p.Rotation.W);
            span[at++] = (byte)p.Type;
        }
        BinaryPrimitives.WriteUInt32LittleEndian(span[at..], Checksum(span[..at]));
        return data;
    }

    /// <summary>
    /// Reads a block written by <see cref="Save(IReadOnlyList{CoverPointRecord})"/>. A damaged block throws
    /// <see cref="CoverPointDataException"/>; a single point that makes no sense (not a finite place, no
    /// rotation, unknown type) is logged and left out, and the others are kept.
    /// </summary>
    public static List<CoverPointRecord> Load(ReadOnlySpan<byte> data) => Read(data, strict: false);

    /// <summary>
    /// Like <see cref="Load"/>, but a point that makes no sense throws as well: for data that can be
    /// made again (a level's bake), where one bad point means the whole block is not to be trusted.
    /// </summary>
    public static List<CoverPointRecord> LoadStrict(ReadOnlySpan<byte> data) => Read(data, strict: true);

    private static List<CoverPointRecord> Read(ReadOnlySpan<byte> data, bool strict)
    {
        if (data.Length < HeaderSize + 4 || !data[..4].SequenceEqual(Magic))
        {
            throw new CoverPointDataException("Cover point data: not cover point data (missing \"CVPT\" header).");
        }
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(data[4..]);
        if (version != FormatVersion)
        {
            throw new CoverPointDataException($"Cover point data: format version {version} is not supported (this build reads version {FormatVersion}).");
        }
        int count = BinaryPrimitives.ReadInt32LittleEndian(data[6..]);
        if (count < 0 || (long)HeaderSize + (long)count * PointSize + 4 != data.Length)
        {
            throw new CoverPointDataException($"Cover point data: {data.Length} bytes do not hold the {count} points the header announces.");
        }
        uint stored = BinaryPrimitives.ReadUInt32LittleEndian(data[^4..]);
        if (Checksum(data[..^4]) != stored)
        {
            throw new CoverPointDataException("Cover point data: checksum mismatch, the data is damaged.");
        }
        var points = new List<CoverPointRecord>(count);
        int at = HeaderSize;
        for (int i = 0; i < count; i++)
        {
            var position = new Vector3(ReadFloat(data, ref at), ReadFloat(data, ref at), ReadFloat(data, ref at));
            var rotation = new Quaternion(ReadFloat(data, ref at), ReadFloat(data, ref at), ReadFloat(data, ref at), ReadFloat(data, ref at));
            byte type = data[at++];
            string? fault = Fault(position, rotation, type);
            if (fault != null)
            {
                string text = $"Cover point data: point {i} {fault}";
                if (strict) throw new CoverPointDataException(text + ".");
                Log.Error(text + "; it is left out.");
                continue;
            }
            points.Add(new CoverPointRecord(position, Quaternion.Normalize(rotation), (CoverPoint.Type)type));
        }
        return points;
    }

    private static string? Fault(Vector3 position, Quaternion rotation, byte type)
    {
        if (!IsFinite(position)) return "is not at a finite place";
        float length = rotation.Length();
        if (!(length > 1e-6f) || !float.IsFinite(length)) return "has no valid rotation";
        if (type > (byte)CoverPoint.Type.Crouch) return $"has unknown type {type}";
        return null;
    }

    /// <summary>Makes the cover point objects of saved points, as children of the parent.</summary>
    public static List<CoverPoint> Spawn(IEnumerable<CoverPointRecord> points, Transform? parent)
    {
        var created = new List<CoverPoint>();
        foreach (var p in points)
        {
            created.Add(CoverPoint.Create(p.Position, p.Rotation, p.Type, parent));
        }
        return created;
    }

    private static void WriteFloats(Span<byte> span, ref int at, params ReadOnlySpan<float> values)
    {
        foreach (float v in values)
        {
            BinaryPrimitives.WriteSingleLittleEndian(span[at..], v);
            at += 4;
        }
    }

    private static float ReadFloat(ReadOnlySpan<byte> data, ref int at)
    {
        float v = BinaryPrimitives.ReadSingleLittleEndian(data[at..]);
        at += 4;
        return v;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static uint Checksum(ReadOnlySpan<byte> bytes)
    {
        uint hash = 2166136261;
        foreach (byte b in bytes)
        {
            hash = (hash ^ b) * 16777619;
        }
        return hash;
    }
}
