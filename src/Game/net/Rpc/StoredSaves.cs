using System.Globalization;

namespace Game.Net;

/// <summary>
/// What a save of the game's two stores can hold, for the run that weighs the copies a killed
/// run left: a copy that holds what none of the game's own writers produce is no save of the
/// game's, and never takes the place of the player's file. The bounds, from the writers:
/// <list type="bullet">
/// <item>"MatchCount" is an int of 0 or more: the match-end screen adds 1 at every match end, from 0.</item>
/// <item>"Exp" is an int from 50 to 50 + 100 × the match count of the same file: it starts at 50,
/// and the same match end adds 100 to it and 1 to the count in one save.</item>
/// <item>"BombKill" is an int from 0 to 10, "PrimaryKill" from 0 to 20: their writers add up to those caps.</item>
/// <item>An account id ("uuid131122", in either store, and its replaced pairs in the credential
/// store) is one the server gives: 1 to 64 letters, digits, '-', '_' or '.'; a replaced id may be
/// empty, as earlier builds kept it.</item>
/// </list>
/// A copy an earlier build wrote carries no save mark; it is taken as a later save of the file
/// only when it holds all the file holds: in the preferences every key, with a match count and
/// experience no lower (both only grow); in the credential store every id and password.
/// </summary>
public static class StoredSaves
{
    public const int MAX_ID_LENGTH = 64;

    public static readonly StoreRules Preferences = new(Prefs.FileName, Prefs.ReadSave, PreferencesImpossible, PreferencesCover);

    public static readonly StoreRules Credentials = new(CredentialStore.FileName, CredentialStore.ReadSave, CredentialsImpossible, CredentialsCover);

    /// <summary>An id of the shape the server gives.</summary>
    public static bool IsIdShape(string id) =>
        id.Length is > 0 and <= MAX_ID_LENGTH && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.');

    private static string? PreferencesImpossible(StoredSave save)
    {
        var values = save.Values;
        if (Int(values, SceneGameLogin.MatchCountKey, out int? matches) is { } a) return a;
        if (Int(values, RunForever.ExperienceKey, out int? experience) is { } b) return b;
        long most = RunForever.StartingExperience + (long)ScoreUi.MATCH_EXPERIENCE * (matches ?? 0);
        if (matches < 0) return $"\"{SceneGameLogin.MatchCountKey}\" is {matches}, below 0";
        if (experience is { } e && (e < RunForever.StartingExperience || e > Math.Min(most, int.MaxValue)))
        {
            return string.Create(CultureInfo.InvariantCulture,
                $"\"{RunForever.ExperienceKey}\" is {e}, outside {RunForever.StartingExperience} to {Math.Min(most, int.MaxValue)}, what {matches ?? 0} finished match(es) give");
        }
        foreach (var (key, cap) in new[] { (RunForever.BombKillKey, RunForever.BombKillCap), (RunForever.PrimaryKillKey, RunForever.PrimaryKillCap) })
        {
            if (Int(values, key, out int? count) is { } c) return c;
            if (count is < 0 || count > cap) return string.Create(CultureInfo.InvariantCulture, $"\"{key}\" is {count}, outside 0 to {cap}");
        }
        if (values.TryGetValue(StoredAccount.UuidKey, out var id) && (id is not string text || text.Length > 0 && !IsIdShape(text)))
        {
            return $"\"{StoredAccount.UuidKey}\" is {Shown(id)}, which is no account id the server gives";
        }
        return null;
    }

    private static string? CredentialsImpossible(StoredSave save)
    {
        foreach (var (key, value) in save.Values)
        {
            if (!key.StartsWith(StoredAccount.UuidKey, StringComparison.Ordinal)) continue;
            bool replaced = key.Length > StoredAccount.UuidKey.Length;
            if (replaced && !key.AsSpan(StoredAccount.UuidKey.Length).StartsWith(StoredAccount.REPLACED_SUFFIX)) continue;
            string id = (string)value;
            if (replaced && id.Length == 0 || IsIdShape(id)) continue;
            return $"\"{key}\" is {Shown(id)}, which is no account id the server gives";
        }
        return null;
    }

    /// <summary>An earlier build's preferences copy holds every key the file holds, and a match count and experience no lower.</summary>
    private static bool PreferencesCover(StoredSave later, StoredSave earlier) =>
        earlier.Values.Keys.All(later.Values.ContainsKey)
        && Counter(later, SceneGameLogin.MatchCountKey) >= Counter(earlier, SceneGameLogin.MatchCountKey)
        && Counter(later, RunForever.ExperienceKey) >= Counter(earlier, RunForever.ExperienceKey);

    /// <summary>An earlier build's credential copy holds every id and password the file holds: its saves keep a replaced account as a pair.</summary>
    private static bool CredentialsCover(StoredSave later, StoredSave earlier)
    {
        var held = later.Values.Values.ToHashSet();
        return earlier.Values.Values.All(held.Contains);
    }

    private static long Counter(StoredSave save, string key) => save.Values.TryGetValue(key, out var v) && v is int i ? i : 0;

    /// <summary>Why the value under the key is no int, as the game writes it; none when it is one or absent.</summary>
    private static string? Int(IReadOnlyDictionary<string, object> values, string key, out int? value)
    {
        value = null;
        if (!values.TryGetValue(key, out var found)) return null;
        if (found is int i)
        {
            value = i;
            return null;
        }
        return $"\"{key}\" is {Shown(found)}, not a whole number as the game writes it";
    }

    /// <summary>A stored value as a message shows it: a text in quotes, cut short when long.</summary>
    private static string Shown(object value) => value switch
    {
        string s => "\"" + (s.Length > 40 ? s[..40] + "..." : s) + "\"",
        float f => f.ToString(CultureInfo.InvariantCulture),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };
}
