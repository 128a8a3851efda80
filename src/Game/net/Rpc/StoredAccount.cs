namespace Game.Net;

/// <summary>
/// The player's RPC account: the id in the preference store, the password only in the
/// credential store. A password left in the preferences by an older build is moved once.
/// The id is kept beside its password in the credential store as well, so that a damaged
/// preferences file, which starts with defaults, does not lose the account: either store
/// gives the id back to the other.
/// </summary>
public static class StoredAccount
{
    public const string UuidKey = "uuid131122";
    public const string PasswordKey = "password131122";

    public static string Uuid
    {
        get
        {
            string kept = Credentials.Get(UuidKey) ?? "";
            string shown = Prefs.GetString(UuidKey, "");
            if (kept.Length == 0)
            {
                // An id saved by an older build lives in the preferences alone.
                if (shown.Length > 0) Credentials.Set(UuidKey, shown);
                return shown;
            }
            if (shown != kept)
            {
                // The id beside the password is the one the password logs in with.
                Prefs.SetString(UuidKey, kept);
                Prefs.Save();
                CredentialStore.Source.Warning("[GatewayServer] the stored account id was restored from the credential store");
            }
            return kept;
        }
    }

    public static string Password
    {
        get
        {
            MovePlainPassword();
            return Credentials.Get(PasswordKey) ?? "";
        }
    }

    public static void Store(string uuid, string password)
    {
        Prefs.SetString(UuidKey, uuid ?? "");
        Credentials.Set(UuidKey, uuid ?? "");
        Credentials.Set(PasswordKey, password ?? "");
        MovePlainPassword();
        Prefs.Save();
    }

    /// <summary>Moves a password found in the plain preferences into the credential store.</summary>
    public static void MovePlainPassword()
    {
        if (!Prefs.HasKey(PasswordKey)) return;
        string plain = Prefs.GetString(PasswordKey, "");
        if (!Credentials.Has(PasswordKey)) Credentials.Set(PasswordKey, plain);
        Prefs.DeleteKey(PasswordKey);
        Prefs.Save();
        Log.Info("[GatewayServer] the stored password was moved to the credential store");
    }
}
