namespace Platform;

/// <summary>The device's protected credential storage for the running host (<see cref="CredentialStore"/>).</summary>
public static class Credentials
{
    public static CredentialStore Store => Host.RequireCurrent().Module<CredentialStore>();

    public static bool Has(string key) => Store.Has(key);

    public static string? Get(string key) => Store.Get(key);

    /// <summary>Stores the secret; true when the file holds it.</summary>
    public static bool Set(string key, string secret) => Store.Set(key, secret);

    /// <summary>Stores several secrets with one write of the file; true when the file holds them all.</summary>
    public static bool SetAll(IReadOnlyCollection<KeyValuePair<string, string>> secrets) => Store.SetAll(secrets);

    public static bool Delete(string key) => Store.Delete(key);
}
