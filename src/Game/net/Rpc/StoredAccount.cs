namespace Game.Net;

/// <summary>
/// The player's RPC account: the id in the preference store, the password only in the
/// credential store. A password left in the preferences by an older build is moved once.
/// </summary>
public static class StoredAccount
{
    public const string UuidKey = "uuid131122";
    public const string PasswordKey = "password131122";

    public static string Uuid => Prefs.GetString(UuidKey, "");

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
