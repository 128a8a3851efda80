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
    private readonly object gate = new();
    private string file = "";

    // An unreadable file, or one with unreadable entries, that could not be kept aside is never overwritten.
    private bool writeBlocked;

    public string FilePath => file;

    /// <summary>The file could not be read nor kept aside: it is left as it is and nothing new is stored in it.</summary>
    public bool IsBlocked
    {
        get
        {
            lock (gate) return writeBlocked;
        }
    }

    /// <summary>Where the damaged file found when the store was read was kept; null when none was.</summary>
    public string? KeptAside { get; private set; }

    void IHostModule.Attach(Host host)
    {
        file = Path.Combine(host.PersistentDataPath, FileName);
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

    /// <summary>Stores several secrets with one write of the file; true when the file holds them all.</summary>
    public bool SetAll(IReadOnlyCollection<KeyValuePair<string, string>> secrets)
    {
        foreach (var (key, secret) in secrets)
        {
            CheckKey(key);
            ArgumentNullException.ThrowIfNull(secret, nameof(secrets));
        }
        lock (gate)
        {
            bool changed = false;
            foreach (var (key, secret) in secrets)
            {
                if (entries.TryGetValue(key, out var old) && old == secret) continue;
                entries[key] = secret;
                changed = true;
            }
            return !changed || Save();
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
        var skipped = new List<string>();
        try
        {
            // A folder in the file's place is no missing file: it cannot be read.
            if (StoredFile.ReadIfThere(file) is not { } bytes) return;
            var root = JsonNode.Parse(StoredFile.Text(bytes)) as JsonObject;
            if (root?["entries"] is not JsonObject list) throw new JsonException("no entries object");
            foreach (var (key, value) in list)
            {
                if (value is JsonValue v && v.TryGetValue(out string? secret) && secret != null) entries[key] = secret;
                else skipped.Add(key);
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException
                                      or IOException or UnauthorizedAccessException)
        {
            // The parser's message can quote the file's content, so it is not logged.
            entries.Clear();
            SetAside(e is IOException or UnauthorizedAccessException ? $" ({e.Message})" : "");
            return;
        }
        if (skipped.Count > 0) KeepAsideSkipping(skipped);
        RestrictToOwner();
    }

    /// <summary>The next save would drop the entries that could not be read, so the file is copied aside first.</summary>
    private void KeepAsideSkipping(List<string> skipped)
    {
        string what = skipped.Count == 1
            ? $"the entry {skipped[0]} is not a text and was skipped"
            : $"the entries {string.Join(", ", skipped)} are not texts and were skipped";
        try
        {
            string aside = StoredFile.KeepAside(file);
            KeptAside = aside;
            Source.Warning($"{file}: {what}; the file was kept as {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writeBlocked = true;
            Source.Error($"{file}: {what}, and the file could not be kept aside; it is left untouched and nothing new is stored.");
        }
    }

    private void SetAside(string why)
    {
        try
        {
            string aside = StoredFile.KeepAside(file);
            KeptAside = aside;
            File.Delete(file);
            Source.Error($"{file} could not be read{why}; it was kept as {aside} and the store starts empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writeBlocked = true;
            Source.Error($"{file} could not be read{why} nor moved aside; it is left untouched and nothing new is stored.");
        }
    }

    private void RestrictToOwner()
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            if ((File.GetUnixFileMode(file) & ~OwnerOnly) == 0) return;
            File.SetUnixFileMode(file, OwnerOnly);
            Source.Warning($"{file} could be read by other users; it is now restricted to its owner.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Source.Error($"{file}: its permissions could not be checked ({e.Message}).");
        }
    }

    private bool Save()
    {
        if (writeBlocked)
        {
            Source.Error($"{file} is blocked by an unreadable file; the change is kept in memory only.");
            return false;
        }
        var list = new JsonObject();
        foreach (var (key, secret) in entries.OrderBy(kv => kv.Key, StringComparer.Ordinal)) list[key] = secret;
        var text = new JsonObject { ["version"] = 1, ["entries"] = list }.ToJsonString();
        // A name of its own, so two programs saving the same folder at once never move each other's file.
        string temp = StoredFile.TemporaryName(file);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
            using (var stream = new FileStream(temp, options))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(text);
                writer.Flush();
                stream.Flush(true);
            }
            File.Move(temp, file, true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Source.Error($"could not be saved to {file}: {e.Message}");
            // The temporary file holds the secrets: it must not outlive a failed save.
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                Source.Error($"the unsaved copy {temp} could not be removed ({cleanup.Message}).");
            }
            return false;
        }
    }
}
