using System.Globalization;

namespace Game.Net;

/// <summary>
/// The player's RPC account: the id in the preference store, the password only in the
/// credential store. A password left in the preferences by an older build is moved once.
/// The id is kept beside its password in the credential store as well, so that a damaged
/// preferences file, which starts with defaults, does not lose the account: either store
/// gives the id back to the other when the account is loaded. An account that replaces
/// another is stored with the old pair kept aside in the credential store.
/// </summary>
public static class StoredAccount
{
    public const string UuidKey = "uuid131122";
    public const string PasswordKey = "password131122";

    /// <summary>Where a replaced pair is kept: the keys with this suffix, then with the suffix and 1, 2, ...</summary>
    public const string REPLACED_SUFFIX = ".replaced";

    /// <summary>Mends and replacements of the stored account, which a player may need to know of.</summary>
    public static readonly LogSource Source = new("stored account", ownFiles: true);

    /// <summary>The stored id; the copy beside the password wins. Reading changes nothing.</summary>
    public static string Uuid
    {
        get
        {
            string kept = Credentials.Get(UuidKey) ?? "";
            return kept.Length > 0 ? kept : Prefs.GetString(UuidKey, "");
        }
    }

    /// <summary>The stored password, one still in the plain preferences included. Reading changes nothing.</summary>
    public static string Password => Credentials.Get(PasswordKey) ?? Prefs.GetString(PasswordKey, "");

    /// <summary>
    /// Why an account given now could not be kept: a store whose file could not be read or kept
    /// aside, which nothing is written over. None when both stores can keep it.
    /// </summary>
    public static string? KeepProblem()
    {
        if (Prefs.IsBlocked) return $"the preferences {Prefs.FilePath} cannot be read or kept aside";
        if (Credentials.Store.IsBlocked) return $"the credential store {Credentials.Store.FilePath} cannot be read or kept aside";
        return null;
    }

    /// <summary>The account a login uses, once the two stores are mended to agree on it.</summary>
    public static (string Uuid, string Password) Load()
    {
        MovePlainPassword();
        string store = Credentials.Store.FilePath;
        // Before the id is copied there: a store made only now held no password.
        bool storeThere = File.Exists(store);
        string kept = Credentials.Get(UuidKey) ?? "";
        string shown = Prefs.GetString(UuidKey, "");
        if (kept.Length == 0)
        {
            // An id saved by an older build lives in the preferences alone.
            if (shown.Length > 0) Credentials.Set(UuidKey, shown);
        }
        else if (shown != kept)
        {
            // The id beside the password is the one the password logs in with.
            Prefs.SetString(UuidKey, kept);
            Prefs.Save();
            Source.Warning($"the id was restored from the credential store: {kept}, in place of " +
                           (shown.Length > 0 ? $"{shown} in the preferences {Prefs.FilePath}" : $"none in the preferences {Prefs.FilePath}"));
        }
        if (Uuid.Length > 0 && Password.Length == 0)
        {
            if (Credentials.Store.KeptAside is { } damaged)
            {
                Source.Warning($"the password of account {Uuid} could not be read from the credential store; " +
                               $"the damaged file was kept as {damaged} and the login goes without it");
            }
            else
            {
                // An id without its password logs in only to an account that has none: the server refuses it, or makes another.
                string where = storeThere ? $"the credential store {store} holds none" : $"there is no credential store {store}";
                string back = KeptWithPassword(Uuid) is { } holder
                    ? $"{holder}, kept aside beside it, holds its password: to log in as {Uuid} again, put that file in place of {store}"
                    : $"to log in as {Uuid} again, put back a copy of {store} that holds its password";
                Source.Warning($"the password of account {Uuid} is missing: {where}, so the login goes with the id alone, and a server that " +
                               $"wants the password refuses it or gives a new account; {back}");
            }
        }
        return (Uuid, Password);
    }

    /// <summary>The latest file kept aside beside the credential store that holds a password of account <paramref name="uuid"/>; none when none does.</summary>
    private static string? KeptWithPassword(string uuid)
    {
        foreach (var (path, entries) in Credentials.Store.KeptFilesAside())
        {
            foreach (var (key, id) in entries)
            {
                if (id != uuid || !key.StartsWith(UuidKey, StringComparison.Ordinal)) continue;
                string suffix = key[UuidKey.Length..];
                if (entries.TryGetValue(PasswordKey + suffix, out var password) && password.Length > 0) return path;
            }
        }
        return null;
    }

    /// <summary>
    /// Stores the account a login gave, the one it replaces kept aside; what came of it, store by
    /// store (the stores logged each failure). The id and its password are saved together in the
    /// credential store or not at all, and the preferences name the id only once that store holds
    /// it, so neither store ever names an account without its password. An empty password is no
    /// password: none is stored.
    /// </summary>
    public static AccountSave Store(string uuid, string password)
    {
        uuid ??= "";
        password ??= "";
        MovePlainPassword();
        string oldUuid = Uuid, oldPassword = Password;
        var secrets = new List<KeyValuePair<string, string>> { new(UuidKey, uuid) };
        var removed = new List<string>();
        if (password.Length > 0) secrets.Add(new(PasswordKey, password));
        else removed.Add(PasswordKey);
        string? aside = null;
        if ((oldUuid.Length > 0 || oldPassword.Length > 0) && (oldUuid, oldPassword) != (uuid, password))
        {
            aside = FreeReplacedSuffix(oldUuid, oldPassword);
            // An empty id or password is none: nothing is kept for it.
            if (oldUuid.Length > 0) secrets.Add(new(UuidKey + aside, oldUuid));
            if (oldPassword.Length > 0) secrets.Add(new(PasswordKey + aside, oldPassword));
        }
        if (!Credentials.SetAll(secrets, removed))
        {
            // Nothing of the account is on the disk: the preferences keep naming the id stored before, beside its password.
            return new AccountSave(uuid, Credentials.Store.FilePath, Credentials.Store.SaveProblem ?? "no reason given", Prefs.FilePath, null,
                Prefs.SavedString(UuidKey) == uuid);
        }
        Prefs.SetString(UuidKey, uuid);
        bool prefsSaved = Prefs.Save();
        var saved = new AccountSave(uuid, Credentials.Store.FilePath, null, Prefs.FilePath, prefsSaved ? null : Prefs.SaveProblem ?? "no reason given",
            prefsSaved || Prefs.SavedString(UuidKey) == uuid);
        string store = Credentials.Store.FilePath;
        if (password.Length == 0) Source.Warning($"the login gave account {uuid} without a password; none is stored in the credential store {store}");
        if (aside != null)
        {
            if (oldUuid.Length == 0 && Prefs.KeptAside is { } damaged)
            {
                // The id lived in the preferences alone, which were damaged: its copy beside the password is empty.
                Source.Warning($"an account whose id could not be read was replaced by account {uuid}; the old password is kept " +
                               $"in the credential store {store} as {PasswordKey + aside}, and the damaged preferences that may hold its id as {damaged}");
                return saved;
            }
            string what = oldUuid == uuid ? $"account {uuid} was given a new password"
                : oldUuid.Length > 0 ? $"account {oldUuid} was replaced by account {uuid}"
                : $"an account whose id was not stored was replaced by account {uuid}";
            string kept = oldUuid.Length == 0 ? $"the old password is kept in the credential store {store} as {PasswordKey + aside}"
                : oldPassword.Length > 0 ? $"the old id and password are kept in the credential store {store} as {UuidKey + aside} and {PasswordKey + aside}"
                : $"the old id, which had no password, is kept in the credential store {store} as {UuidKey + aside}";
            Source.Warning($"{what}; {kept}");
        }
        return saved;
    }

    /// <summary>The first suffix no kept pair holds, or that of a kept pair equal to this one.</summary>
    private static string FreeReplacedSuffix(string uuid, string password)
    {
        for (int n = 0; ; n++)
        {
            string suffix = REPLACED_SUFFIX + (n == 0 ? "" : n.ToString(CultureInfo.InvariantCulture));
            string? keptUuid = Credentials.Get(UuidKey + suffix), keptPassword = Credentials.Get(PasswordKey + suffix);
            if (keptUuid == null && keptPassword == null) return suffix;
            if ((keptUuid ?? "") == uuid && (keptPassword ?? "") == password) return suffix;
        }
    }

    /// <summary>
    /// Moves a password found in the plain preferences into the credential store. One that differs
    /// from the stored password is kept there as a replaced pair with the preferences' id. It leaves
    /// the preferences only once the credential store holds it.
    /// </summary>
    private static void MovePlainPassword()
    {
        if (!Prefs.HasKey(PasswordKey)) return;
        string plain = Prefs.GetString(PasswordKey, "");
        string? stored = Credentials.Get(PasswordKey);
        string? aside = null;
        bool kept;
        // An empty one is no password: it only leaves the preferences.
        if (plain.Length == 0 || stored == plain) kept = true;
        else if (stored == null) kept = Credentials.Set(PasswordKey, plain);
        else
        {
            string plainUuid = Prefs.GetString(UuidKey, "");
            aside = FreeReplacedSuffix(plainUuid, plain);
            kept = Credentials.SetAll([new(UuidKey + aside, plainUuid), new(PasswordKey + aside, plain)]);
        }
        if (!kept) return;
        Prefs.DeleteKey(PasswordKey);
        Prefs.Save();
        if (aside == null)
        {
            Source.Info(plain.Length == 0 ? "the empty password in the preferences was removed from them"
                : stored == null ? "the password in the preferences was moved to the credential store"
                : "the password in the preferences was removed from them: the credential store holds it");
            return;
        }
        Source.Warning($"the password in the preferences differs from the one in the credential store; it is kept in the credential store " +
                       $"{Credentials.Store.FilePath} as {PasswordKey + aside}, with the preferences' id as {UuidKey + aside}");
    }
}
