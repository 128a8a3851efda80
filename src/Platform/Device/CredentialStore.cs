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

    void IHostModule.Attach(Host host)
    {
        file = new StoredFile(Path.Combine(host.PersistentDataPath, FileName), Source, host.Options.StoredFileStreams);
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
        if (file.Read() is not { } bytes) return;
        var skipped = new List<string>();
        string? text = null;
        try
        {
            text = StoredFile.Text(bytes);
            var root = JsonNode.Parse(text) as JsonObject;
            if (root?["entries"] is not JsonObject list) throw new FormatException("it holds no entries object");
            foreach (var (key, value) in list)
            {
                if (value is JsonValue v && v.TryGetValue(out string? secret) && secret != null) entries[key] = secret;
                else skipped.Add(key);
            }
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
        if (skipped.Count > 0)
        {
            file.Skipped(skipped.Count == 1
                ? $"{FilePath}: the entry {skipped[0]} is not a text and was skipped"
                : $"{FilePath}: the entries {string.Join(", ", skipped)} are not texts and were skipped");
        }
        RestrictToOwner();
    }

    private void RestrictToOwner()
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            // The file was read as a regular file of its own, never through a link, so only it changes.
            if ((File.GetUnixFileMode(file.Path) & ~OwnerOnly) == 0) return;
            File.SetUnixFileMode(file.Path, OwnerOnly);
            Source.Warning($"{file.Path} could be read by other users; it is now restricted to its owner.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Source.Error($"{file.Path}: its permissions could not be checked ({e.Message}).");
        }
    }

    private bool Save()
    {
        var list = new JsonObject();
        foreach (var (key, secret) in entries.OrderBy(kv => kv.Key, StringComparer.Ordinal)) list[key] = secret;
        return file.Save(new JsonObject { ["version"] = 1, ["entries"] = list }.ToJsonString());
    }
}
