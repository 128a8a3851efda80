using System.Buffers.Binary;
using System.Text;
using Platform.Navigation;

namespace Game.Content;

/// <summary>
/// The baked navigation of the built-in levels: graphs and cover points, baked once per process
/// per level geometry and kept in memory, and kept in the persistent data folder so that the next
/// run loads them instead of baking again. A file is checked whole when it is read (see
/// <see cref="LevelNavigationCheck"/>); one that is damaged, unreadable or not the level's is
/// reported and baked over.
/// </summary>
public static class LevelNavigationCache
{
    /// <summary>Its warnings concern the cache files the program keeps.</summary>
    public static readonly LogSource Source = new(nameof(LevelNavigationCache), ownFiles: true);

    /// <summary>Raise whenever the bake would produce something else from the same geometry, or the file's layout changes.</summary>
    public const int FORMAT_VERSION = 2;

    public const string FOLDER_NAME = "LevelCache";
    public const string FILE_EXTENSION = ".navbake";

    private const int HEADER_SIZE = 4 + 2 + 2;

    /// <summary>
    /// The largest file read back: the largest bake of the built-in levels is under 3 MiB, so this
    /// leaves room for bigger levels while a file that is no bake cannot fill memory.
    /// </summary>
    public const long MAX_FILE_BYTES = 32L * 1024 * 1024;

    /// <summary>The longest level name, in UTF-8 bytes, that a file keeps.</summary>
    public const int MAX_LEVEL_NAME_BYTES = 256;

    private static ReadOnlySpan<byte> Magic => "LVNB"u8;

    // Baked data is plain bytes that no match changes, so hosts of one process share it.
    private static readonly Dictionary<string, LevelPathfindingData> baked = new(StringComparer.Ordinal);
    private static readonly object gate = new();
    private static int bakes;

    /// <summary>Whether baked levels are also kept on disk.</summary>
    public static bool UseDisk { get; set; } = true;

    /// <summary>Where baked levels are kept on disk; the host's persistent data folder when not set.</summary>
    public static string? Folder { get; set; }

    /// <summary>Bakes run in this process so far.</summary>
    public static int BakeCount
    {
        get
        {
            lock (gate) return bakes;
        }
    }

    /// <summary>
    /// The navigation of a level: from memory, from disk, or baked now against the level's colliders,
    /// which must stand in the current host's physics.
    /// </summary>
    /// <remarks>
    /// When the data comes from its file, <paramref name="read"/> also holds what the check read it
    /// into, for this host to use instead of reading it again.
    /// </remarks>
    public static LevelPathfindingData Get(string levelName, LevelGeometry geometry, out LevelNavigationFile? read)
    {
        read = null;
        string key = KeyOf(levelName, geometry);
        lock (gate)
        {
            if (baked.TryGetValue(key, out var known)) return known;
        }

        string path = PathOf(key);
        if (UseDisk) LevelCachePartials.SweepOnce(FolderPath);
        read = UseDisk ? ReadFile(path, levelName, geometry) : null;
        var data = read?.Data;
        if (data == null)
        {
            data = Bake(geometry);
            lock (gate) bakes++;
            if (UseDisk) WriteFile(path, levelName, data);
        }
        lock (gate) baked[key] = data;
        return data;
    }

    /// <summary>Forgets what was baked in this process; files on disk stay.</summary>
    public static void ClearMemory()
    {
        lock (gate) baked.Clear();
    }

    public static string FolderPath => Folder ?? Path.Combine(DataPaths.PersistentDataPath, FOLDER_NAME);

    /// <summary>The file that keeps the bake of this level and geometry.</summary>
    public static string FilePath(string levelName, LevelGeometry geometry) => PathOf(KeyOf(levelName, geometry));

    private static string KeyOf(string levelName, LevelGeometry geometry) => levelName + "-" + geometry.Fingerprint();

    private static string PathOf(string key)
    {
        var name = new string(key.Select(c => KeptInName(c) ? c : NAME_STAND_IN).ToArray());
        return Path.Combine(FolderPath, name + FILE_EXTENSION);
    }

    /// <summary>Whether a character of a level's key stands as it is in its file's name; any other is written as <see cref="NAME_STAND_IN"/>.</summary>
    internal static bool KeptInName(char c) => char.IsLetterOrDigit(c) || c == '-';

    internal const char NAME_STAND_IN = '_';

    /// <summary>Whether <paramref name="name"/> is one a bake's file can have: <c>KEY.navbake</c>, the key written as <see cref="PathOf"/> writes it.</summary>
    internal static bool IsFileName(ReadOnlySpan<char> name)
    {
        if (!name.EndsWith(FILE_EXTENSION, StringComparison.Ordinal)) return false;
        var key = name[..^FILE_EXTENSION.Length];
        if (key.IsEmpty) return false;
        foreach (char c in key)
        {
            if (!KeptInName(c) && c != NAME_STAND_IN) return false;
        }
        return true;
    }

    /// <summary>
    /// Builds both meshes from the geometry, then runs the cover generator twice. The cover search
    /// only finds cover where its knee-high probe meets something within twice the soldier's radius
    /// of a mesh edge, so its first pass runs on the part of the infantry mesh that comes that near a
    /// box or steep ground; elsewhere it would find nothing. The second pass gives every node of both
    /// meshes its tag and penalty, with the meshes' probe layers switched off so that the search
    /// finds nothing a second time.
    /// </summary>
    private static LevelPathfindingData Bake(LevelGeometry geometry)
    {
        var field = geometry.Terrain.ToHeightField();
        var infantry = NavigationSettings.InfantryMesh.Build(field, geometry.Obstacles);
        var vehicle = NavigationSettings.VehicleMesh.Build(field, geometry.Obstacles);

        var searched = LevelNavMesh.Part(infantry, LevelNavMesh.NearGeometry(field, geometry.Obstacles, COVER_REACH, COVER_STEEP_DEGREES));
        var cover = BakeOn(searched, vehicle, geometry.WaterHeight).CoverPoints;

        infantry.CollisionMask = 0;
        vehicle.CollisionMask = 0;
        try
        {
            BakeOn(infantry, vehicle, geometry.WaterHeight);
        }
        finally
        {
            infantry.CollisionMask = NavigationSettings.Infantry.CollisionMask;
            vehicle.CollisionMask = NavigationSettings.Vehicle.CollisionMask;
        }
        return new LevelPathfindingData(NavWorld.Current.SaveCache(), cover);
    }

    /// <summary>The knee-high probe reaches twice the soldier's radius from an edge; a margin on top.</summary>
    private const float COVER_REACH = 2f * NavigationSettings.INFANTRY_RADIUS + 0.25f;

    /// <summary>Ground that rises the probe's 0.7 m within its 1 m is steeper than this.</summary>
    private const float COVER_STEEP_DEGREES = 30f;

    /// <summary>The cover generator over these two meshes, as slots 0 and 2 of the navigation world.</summary>
    private static LevelPathfindingData BakeOn(NavMeshGraph infantry, NavMeshGraph vehicle, float waterHeight)
    {
        var world = NavWorld.Current;
        world.ClearGraphs();
        world.SetBuilder(CoverPlacer.INFANTRY_GRAPH, () => infantry);
        world.SetBuilder(1, null);
        world.SetBuilder(CoverPlacer.VEHICLE_GRAPH, () => vehicle);
        try
        {
            return CoverBake.Bake(waterHeight);
        }
        finally
        {
            world.SetBuilder(CoverPlacer.INFANTRY_GRAPH, null);
            world.SetBuilder(CoverPlacer.VEHICLE_GRAPH, null);
        }
    }

    /// <summary>
    /// File layout: "LVNB", format version (u16), the level's name (u16 length, UTF-8), graph cache
    /// length (i32), graph cache, cover point data length (i32), cover point data, then an FNV-1a
    /// checksum (u64) of everything before it.
    /// </summary>
    public static byte[] Encode(string levelName, LevelPathfindingData data)
    {
        byte[] name = Encoding.UTF8.GetBytes(levelName);
        if (name.Length > MAX_LEVEL_NAME_BYTES)
        {
            throw new ArgumentException($"A level name has at most {MAX_LEVEL_NAME_BYTES} bytes, got {name.Length}.", nameof(levelName));
        }
        var bytes = new byte[HEADER_SIZE + name.Length + 4 + data.GraphCache.Length + 4 + data.CoverPoints.Length + 8];
        var span = bytes.AsSpan();
        Magic.CopyTo(span);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], FORMAT_VERSION);
        BinaryPrimitives.WriteUInt16LittleEndian(span[6..], (ushort)name.Length);
        int at = HEADER_SIZE;
        name.CopyTo(span[at..]);
        at += name.Length;
        BinaryPrimitives.WriteInt32LittleEndian(span[at..], data.GraphCache.Length);
        at += 4;
        data.GraphCache.CopyTo(span[at..]);
        at += data.GraphCache.Length;
        BinaryPrimitives.WriteInt32LittleEndian(span[at..], data.CoverPoints.Length);
        at += 4;
        data.CoverPoints.CopyTo(span[at..]);
        at += data.CoverPoints.Length;
        BinaryPrimitives.WriteUInt64LittleEndian(span[at..], Checksum(span[..at]));
        return bytes;
    }

    /// <summary>The level and the data of a file written by <see cref="Encode"/>; null, with the reason, when it is not one.</summary>
    public static (string LevelName, LevelPathfindingData Data)? Decode(ReadOnlySpan<byte> bytes, out string error)
    {
        error = "";
        if (bytes.Length < HEADER_SIZE + 4 + 4 + 8 || !bytes[..4].SequenceEqual(Magic))
        {
            error = "not a level navigation file";
            return null;
        }
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        if (version != FORMAT_VERSION)
        {
            error = $"format version {version}, this build reads {FORMAT_VERSION}";
            return null;
        }
        if (Checksum(bytes[..^8]) != BinaryPrimitives.ReadUInt64LittleEndian(bytes[^8..]))
        {
            error = "checksum mismatch, the file is damaged";
            return null;
        }
        int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(bytes[6..]);
        int at = HEADER_SIZE;
        if (nameLength > MAX_LEVEL_NAME_BYTES || (long)at + nameLength + 4 > bytes.Length - 8)
        {
            error = "level name runs past its limit or the end";
            return null;
        }
        // Only shown and compared: a name that is no UTF-8 differs from every level's.
        string levelName = Encoding.UTF8.GetString(bytes.Slice(at, nameLength));
        at += nameLength;
        int graphLength = BinaryPrimitives.ReadInt32LittleEndian(bytes[at..]);
        at += 4;
        if (graphLength < 0 || (long)at + graphLength + 4 > bytes.Length - 8)
        {
            error = "graph block runs past the end";
            return null;
        }
        var graphs = bytes.Slice(at, graphLength).ToArray();
        at += graphLength;
        int coverLength = BinaryPrimitives.ReadInt32LittleEndian(bytes[at..]);
        at += 4;
        if (coverLength < 0 || (long)at + coverLength != bytes.Length - 8)
        {
            error = "cover block does not end where the file does";
            return null;
        }
        return (levelName, new LevelPathfindingData(graphs, bytes.Slice(at, coverLength).ToArray()));
    }

    /// <summary>
    /// A file read and checked whole, in one pass; null, with the reason, when it is missing, cannot
    /// be read, is another level's or does not hold. Without a level name any level's file is taken,
    /// and without the level's geometry only what every bake shares is checked.
    /// </summary>
    public static LevelNavigationFile? Load(string path, string? levelName, LevelGeometry? geometry, out string error)
    {
        byte[] bytes;
        try
        {
            bytes = BoundedFile.ReadAllBytes(path, MAX_FILE_BYTES);
        }
        catch (FileReadException e)
        {
            error = $"cannot be read: {e.Reason}";
            return null;
        }
        if (Decode(bytes, out error) is not { } decoded) return null;
        var (holds, data) = decoded;
        if (levelName != null && holds != levelName)
        {
            error = $"it holds the bake of level \"{holds}\", not of \"{levelName}\"";
            return null;
        }
        if (LevelNavigationCheck.Read(data, geometry, out error) is not { } read) return null;
        return new LevelNavigationFile(holds, data, read.Graphs, read.CoverPoints);
    }

    private static LevelNavigationFile? ReadFile(string path, string levelName, LevelGeometry geometry)
    {
        if (!File.Exists(path)) return null;
        var read = Load(path, levelName, geometry, out string error);
        if (read == null) Source.Warning($"{path}: {error}; baking again.");
        return read;
    }

    private static void WriteFile(string path, string levelName, LevelPathfindingData data)
    {
        // Written aside and moved into place, so a run cut short never leaves half a file; a write
        // or move that fails takes the aside copy with it.
        string folder = Path.GetDirectoryName(path)!;
        try
        {
            DataPaths.MakeOwnFolder(folder);
            // A bake kept in a folder of another user's would be this run's user's there.
            if (FileOwners.OtherOwner(folder, orFolder: true) is { } owner)
            {
                Source.Warning($"cannot keep the bake in {path}: {FileOwners.Belongs(owner, folder)}, and this run makes nothing in another user's folder; " +
                               "the level is baked afresh on each run: run as its owner, or set XDG_DATA_HOME to a folder of your own");
                return;
            }
            LevelCachePartials.Write(path, Encode(levelName, data));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Source.Warning($"cannot keep the bake in {path}: {WriteFault(e, path)}");
        }
    }

    /// <summary>
    /// Why a bake could not be kept, in plain words with what to do: the runtime's own texts
    /// ("Is a directory", "The file ... already exists") say neither what stands where nor what works.
    /// </summary>
    private static string WriteFault(Exception e, string path)
    {
        string folder = Path.GetDirectoryName(path)!;
        if (FileKinds.Of(path) == FileKind.Folder) return "a folder stands where the bake must be a file: move it away, and the next run keeps its bake";
        if (FileKinds.Of(folder) is var kind && kind != FileKind.Folder && (kind != FileKind.Missing || new FileInfo(folder).LinkTarget != null))
        {
            string what = new FileInfo(folder).LinkTarget is { } target ? $"a link to {target}, which leads to no folder"
                : kind == FileKind.Other ? "a pipe or a device" : "a file";
            return $"{folder} is {what}, where the level cache's folder must be: move it away, and the next run keeps its bakes";
        }
        return FileFaults.Words(e, path);
    }

    private static ulong Checksum(ReadOnlySpan<byte> data)
    {
        ulong hash = 14695981039346656037UL;
        foreach (byte b in data)
        {
            unchecked
            {
                hash = (hash ^ b) * 1099511628211UL;
            }
        }
        return hash;
    }
}
