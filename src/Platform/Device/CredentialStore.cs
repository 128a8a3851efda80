using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Platform;

/// <summary>
/// Secrets by key, kept in a file in the persistent data folder that only the owning user can read
/// (created with mode 0600). Every change is written at once. Secrets never appear in the log.
/// </summary>
public sealed class CredentialStore : IHostModule
{
    public const string FileName = "credentials.json";

    /// <summary>Its warnings concern the stored credentials, a file of the player's.</summary>
    public static readonly LogSource Source = new("Credential store", ownFiles: true);

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly Dictionary<string, string> entries = new(StringComparer.Ordinal);

    // What the file holds: the entries as read, then as last saved.
    private Dictionary<string, string> saved = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private StoredFile file = new("", Source);

    public string FilePath => file.Path;

    /// <summary>The file could not be read nor kept aside: it is left as it is and nothing new is stored in it.</summary>
    public bool IsBlocked
    {
        get
        {
            lock (gate) return file.IsBlocked;
        }
    }

    /// <summary>Where the damaged file found when the store was read was kept; null when none was.</summary>
    public string? KeptAside => file.KeptAside;

    /// <summary>Why the last save failed (in words that fit after the file's name); null after one that landed.</summary>
    public string? SaveProblem
    {
        get
        {
            lock (gate) return file.SaveProblem;
        }
    }

    void IHostModule.Attach(Host host)
    {
        file = new StoredFile(Path.Combine(host.PersistentDataPath, FileName), Source, host.Options.StoredFileStreams) { OthersMayRead = RestrictToOwner };
        Load();
    }

    public bool Has(string key)
    {
        CheckKey(key);
        lock (gate) return entries.ContainsKey(key);
    }

    /// <summary>The secret stored under the key, or null.</summary>
    public string? Get(string key)
    {
        CheckKey(key);
        lock (gate) return entries.GetValueOrDefault(key);
    }

    /// <summary>Stores the secret; true when the file holds it (or held it already).</summary>
    public bool Set(string key, string secret) => SetAll([new(key, secret)]);

    /// <summary>
    /// Stores several secrets, and removes the <paramref name="removed"/> keys, with one write of the
    /// file; true when the file holds them all and none of those keys. A file that holds that already
    /// is not written.
    /// </summary>
    public bool SetAll(IReadOnlyCollection<KeyValuePair<string, string>> secrets, IReadOnlyCollection<string>? removed = null)
    {
        foreach (var (key, secret) in secrets)
        {
            CheckKey(key);
            ArgumentNullException.ThrowIfNull(secret, nameof(secrets));
        }
        foreach (string key in removed ?? []) CheckKey(key);
        lock (gate)
        {
            // Against the file, not memory: a secret set before a save that failed is still to be written.
            bool unsaved = false;
            foreach (var (key, secret) in secrets)
            {
                entries[key] = secret;
                if (!saved.TryGetValue(key, out var old) || old != secret) unsaved = true;
            }
            foreach (string key in removed ?? [])
            {
                entries.Remove(key);
                if (saved.ContainsKey(key)) unsaved = true;
            }
            return !unsaved || Save();
        }
    }

    /// <summary>
    /// The top-level field under which a save writes its mark; earlier builds read only the
    /// entries, so they read the file as before.
    /// </summary>
    public const string MARK_FIELD = "save";

    /// <summary>
    /// What bytes that read as a whole file of the store hold, as a save writes it: UTF-8 JSON with
    /// an entries object of texts only, and the mark of the save. Null for a save cut short, or a
    /// file of something else.
    /// </summary>
    public static StoredSave? ReadSave(byte[] bytes)
    {
        try
        {
            var skipped = new List<string>();
            var read = Parse(StoredFile.Text(bytes), skipped, out var mark);
            return skipped.Count == 0 ? new StoredSave(read.ToDictionary(e => e.Key, e => (object)e.Value, StringComparer.Ordinal), mark) : null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>The texts of the file's entries; the keys of entries that are no text go to <paramref name="skipped"/>. Throws on a file that is no store.</summary>
    private static Dictionary<string, string> Parse(string text, List<string> skipped, out SaveMark? mark)
    {
        var read = new Dictionary<string, string>(StringComparer.Ordinal);
        var root = JsonNode.Parse(text) as JsonObject;
        if (root?["entries"] is not JsonObject list) throw new FormatException("it holds no entries object");
        mark = root[MARK_FIELD] is JsonValue m && m.TryGetValue(out string? markText) ? SaveMark.Parse(markText) : null;
        foreach (var (key, value) in list)
        {
            if (value is JsonValue v && v.TryGetValue(out string? secret) && secret != null) read[key] = secret;
            else skipped.Add(key);
        }
        return read;
    }

    /// <summary>
    /// The files kept aside beside the store's file (<c>credentials.json.leftover</c>, ...), the
    /// latest kept first, each with its entries: those that read whole and are this run's user's,
    /// each read on its own handle.
    /// </summary>
    public IEnumerable<(string Path, IReadOnlyDictionary<string, string> Entries)> KeptFilesAside()
    {
        if (file.Path.Length == 0 || !Directory.Exists(Path.GetDirectoryName(file.Path))) yield break;
        foreach (var (path, _) in KeptFiles.Of(file.Path, StoredFileLeftovers.LEFTOVER_SUFFIX))
        {
            using var opened = OpenedFile.Open(path, StoredFile.MAX_BYTES);
            if (opened.OtherOwner != null || opened.Bytes is not { } bytes || ReadSave(bytes) is not { } save) continue;
            yield return (path, save.Values.ToDictionary(v => v.Key, v => (string)v.Value, StringComparer.Ordinal));
        }
    }

    /// <summary>Removes the key; true when it was there.</summary>
    public bool Delete(string key)
    {
        CheckKey(key);
        lock (gate)
        {
            if (!entries.Remove(key)) return false;
            Save();
            return true;
        }
    }

    private static void CheckKey(string key)
    {
        if (string.IsNullOrEmpty(key)) throw new ArgumentException("A credential needs a key.", nameof(key));
    }

    private void Load()
    {
        if (file.Read() is not { } bytes) return;
        var skipped = new List<string>();
        string? text = null;
        try
        {
            text = StoredFile.Text(bytes);
            var read = Parse(text, skipped, out var mark);
            foreach (var (key, secret) in read) entries[key] = secret;
            file.HeldMark = mark;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            // The parser's message can quote the file's content, so it is not logged.
            entries.Clear();
            string why = e switch
            {
                JsonException json => JsonFault.ReasonWithoutText(text, json),
                FormatException => e.Message,
                DecoderFallbackException => "it is no UTF-8 text",
                _ => "its entries cannot be read",
            };
            file.Unreadable($" ({why})", LogLevel.Error);
            return;
        }
        saved = new Dictionary<string, string>(entries, StringComparer.Ordinal);
        if (skipped.Count > 0)
        {
            file.Skipped(skipped.Count == 1
                ? $"{FilePath}: the entry {skipped[0]} is not a text and was skipped"
                : $"{FilePath}: the entries {string.Join(", ", skipped)} are not texts and were skipped");
        }
        if (sharedMode is { } names) GiveFreshCopy(names);
    }

    // Names the file read shared its wide mode with, for a fresh copy once it is read.
    private uint? sharedMode;

    /// <summary>
    /// The file read could be read by other users: it is made its owner's only on the handle it was
    /// read from, never through its name. A file with other names (a backup made as a hard link)
    /// shares its mode with them, so it gets a fresh file instead, once it is read.
    /// </summary>
    private void RestrictToOwner(OpenedFile opened, FileStatus status)
    {
        if (OperatingSystem.IsWindows()) return;
        if (status.Links > 1)
        {
            sharedMode = status.Links;
            return;
        }
        try
        {
            opened.RestrictToOwner();
            Source.Warning($"{opened.Path} could be read by other users; it is now restricted to its owner.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Source.Error($"{opened.Path} can be read by other users, and its mode could not be changed to its owner's only ({FileFaults.Words(e, opened.Path)}); " +
                         "give the file to the user the program runs as, and run again.");
        }
    }

    private void GiveFreshCopy(uint names)
    {
        if (file.SaveFreshCopy())
        {
            Source.Warning($"{file.Path} could be read by other users; it shared its mode with {names - 1} other name(s), so a copy " +
                           "readable by its owner only took its place, and the other names were left as they were.");
        }
        else
        {
            Source.Error($"{file.Path} can be read by other users; it shares its mode with {names - 1} other name(s), which are " +
                         $"left as they were, and no copy readable by its owner only could take its place ({file.SaveProblem}).");
        }
    }

    private bool Save()
    {
        var list = new JsonObject();
        foreach (var (key, secret) in entries.OrderBy(kv => kv.Key, StringComparer.Ordinal)) list[key] = secret;
        var mark = file.NextMark;
        if (!file.Save(new JsonObject { ["version"] = 1, [MARK_FIELD] = mark.Text, ["entries"] = list }.ToJsonString())) return false;
        file.HeldMark = mark;
        saved = new Dictionary<string, string>(entries, StringComparer.Ordinal);
        return true;
    }
}
