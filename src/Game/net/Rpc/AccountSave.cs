namespace Game.Net;

/// <summary>
/// What came of storing the account a login gave: each store that could not save it, with why.
/// The account is safe as long as the credential store holds it, since its id is kept there beside
/// the password and the preferences take it back from there when the account is next loaded; the
/// preferences are not saved with an account the credential store could not.
/// </summary>
/// <param name="Uuid">The account's id.</param>
/// <param name="CredentialStore">The credential store's file.</param>
/// <param name="CredentialsProblem">Why the credential store could not save it; null when its file holds it.</param>
/// <param name="Preferences">The preferences' file.</param>
/// <param name="PreferencesProblem">Why the preferences could not be saved; null when they were, or were not tried.</param>
/// <param name="IdInPreferences">The preferences' file holds the account's id (saved now, or already before).</param>
public sealed record AccountSave(
    string Uuid, string CredentialStore, string? CredentialsProblem, string Preferences, string? PreferencesProblem, bool IdInPreferences)
{
    /// <summary>Both stores were saved.</summary>
    public bool Kept => CredentialsProblem == null && PreferencesProblem == null;

    /// <summary>The account logs in again from what is on the disk: the credential store holds its id and password.</summary>
    public bool AccountSafe => CredentialsProblem == null;

    /// <summary>Which store failed and why, and whether the account is safe all the same; null when both were saved.</summary>
    public string? Problem
    {
        get
        {
            if (Kept) return null;
            if (!AccountSafe)
            {
                return $"the account {Uuid} the login gave cannot be kept: the credential store {CredentialStore} could not save it ({CredentialsProblem}); " +
                       $"nothing of it was stored, and both stores keep the account they held before";
            }
            string preferences = IdInPreferences ? " and the preferences hold its id as before" : "";
            return $"the preferences {Preferences} could not be saved ({PreferencesProblem}); the account {Uuid} the login gave is safe: " +
                   $"the credential store {CredentialStore} keeps it beside its password{preferences}";
        }
    }
}
