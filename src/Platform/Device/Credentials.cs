namespace Platform;

/// <summary>The device's protected credential storage for the running host (<see cref="CredentialStore"/>).</summary>
public static class Credentials
{
    public static CredentialStore Store => Host.RequireCurrent().Module<CredentialStore>();

    public static bool Has(string key) => Store.Has(key);

    public static string? Get(string key) => Store.Get(key);

    /// <summary>Stores the secret; true when the file holds it.</summary>
    public static bool Set(string key, string secret) => Store.Set(key, secret);

    /// <summary>Stores several secrets, and removes the <paramref name="removed"/> keys, with one write of the file; true when the file holds that.</summary>
    public static bool SetAll(IReadOnlyCollection<KeyValuePair<string, string>> secrets, IReadOnlyCollection<string>? removed = null) =>
        Store.SetAll(secrets, removed);

    public static bool Delete(string key) => Store.Delete(key);
}
