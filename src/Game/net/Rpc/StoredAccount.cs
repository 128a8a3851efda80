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

    /// <summary>The account a login uses, once the two stores are mended to agree on it.</summary>
    public static (string Uuid, string Password) Load()
    {
        MovePlainPassword();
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
            Source.Warning("the id was restored from the credential store");
        }
        return (Uuid, Password);
    }

    public static void Store(string uuid, string password)
    {
        uuid ??= "";
        password ??= "";
        MovePlainPassword();
        string oldUuid = Uuid, oldPassword = Password;
        var secrets = new List<KeyValuePair<string, string>> { new(UuidKey, uuid), new(PasswordKey, password) };
        string? aside = null;
        if ((oldUuid.Length > 0 || oldPassword.Length > 0) && (oldUuid, oldPassword) != (uuid, password))
        {
            aside = FreeReplacedSuffix(oldUuid, oldPassword);
            secrets.Add(new(UuidKey + aside, oldUuid));
            secrets.Add(new(PasswordKey + aside, oldPassword));
        }
        Credentials.SetAll(secrets);
        Prefs.SetString(UuidKey, uuid);
        Prefs.Save();
        if (aside != null)
        {
            string what = oldUuid == uuid ? $"account {uuid} was given a new password"
                : oldUuid.Length > 0 ? $"account {oldUuid} was replaced by account {uuid}"
                : $"an account whose id was not stored was replaced by account {uuid}";
            Source.Warning($"{what}; the old id and password are kept in the credential store " +
                        $"{Credentials.Store.FilePath} as {UuidKey + aside} and {PasswordKey + aside}");
        }
    }

    /// <summary>The first suffix no kept pair holds, or that of a kept pair equal to this one.</summary>
    private static string FreeReplacedSuffix(string uuid, string password)
    {
        for (int n = 0; ; n++)
        {
            string suffix = REPLACED_SUFFIX + (n == 0 ? "" : n.ToString(CultureInfo.InvariantCulture));
            string? keptUuid = Credentials.Get(UuidKey + suffix), keptPassword = Credentials.Get(PasswordKey + suffix);
            if (keptUuid == null && keptPassword == null) return suffix;
            if (keptUuid == uuid && keptPassword == password) return suffix;
        }
    }

    /// <summary>Moves a password found in the plain preferences into the credential store.</summary>
    private static void MovePlainPassword()
    {
        if (!Prefs.HasKey(PasswordKey)) return;
        string plain = Prefs.GetString(PasswordKey, "");
        if (!Credentials.Has(PasswordKey)) Credentials.Set(PasswordKey, plain);
        Prefs.DeleteKey(PasswordKey);
        Prefs.Save();
        Source.Info("the password in the preferences was moved to the credential store");
    }
}
