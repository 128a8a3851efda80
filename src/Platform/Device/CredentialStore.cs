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

    public void Set(string key, string secret) => SetAll([new(key, secret)]);

    /// <summary>Stores several secrets with one write of the file.</summary>
    public void SetAll(IReadOnlyCollection<KeyValuePair<string, string>> secrets)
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
            if (changed) Save();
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
        if (!File.Exists(file)) return;
        var skipped = new List<string>();
        try
        {
            var root = JsonNode.Parse(StoredFile.Text(File.ReadAllBytes(file))) as JsonObject;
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
            SetAside();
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
            Source.Warning($"{file}: {what}; the file was kept as {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writeBlocked = true;
            Source.Error($"{file}: {what}, and the file could not be kept aside; it is left untouched and nothing new is stored.");
        }
    }

    private void SetAside()
    {
        try
        {
            string aside = StoredFile.KeepAside(file);
            File.Delete(file);
            Source.Error($"{file} could not be read; it was kept as {aside} and the store starts empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writeBlocked = true;
            Source.Error($"{file} could not be read nor moved aside; it is left untouched and nothing new is stored.");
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

    private void Save()
    {
        if (writeBlocked)
        {
            Source.Error($"{file} is blocked by an unreadable file; the change is kept in memory only.");
            return;
        }
        var list = new JsonObject();
        foreach (var (key, secret) in entries.OrderBy(kv => kv.Key, StringComparer.Ordinal)) list[key] = secret;
        var text = new JsonObject { ["version"] = 1, ["entries"] = list }.ToJsonString();
        string temp = file + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            // A leftover temporary file would keep its old mode, so it is replaced, not reused.
            if (File.Exists(temp)) File.Delete(temp);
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
        }
    }
}
