using System.Text;

namespace Rpc.Tests.Net.Rpc;

/// <summary>
/// What a save of the game's stores can hold, as the run that weighs a killed run's copies asks
/// it: values none of the game's writers produce are no save, and an earlier build's copy is a
/// later save only when it holds all the file holds.
/// </summary>
public sealed class StoredSavesTests
{
    private static StoredSave Prefs(string entries) =>
        Platform.Prefs.ReadSave(Encoding.UTF8.GetBytes("{" + entries + "}")) ?? throw new InvalidOperationException("not whole: " + entries);

    private static StoredSave Credentials(string entries) =>
        CredentialStore.ReadSave(Encoding.UTF8.GetBytes("{\"version\":1,\"entries\":{" + entries + "}}")) ?? throw new InvalidOperationException("not whole: " + entries);

    private static string Int(string key, int value) => $"\"{key}\":{{\"type\":\"int\",\"value\":{value}}}";

    private static string Text(string key, string value) => $"\"{key}\":{{\"type\":\"string\",\"value\":\"{value}\"}}";

    public static TheoryData<string, string, string?> Saves => new()
    {
        { "preferences", Int("Exp", 350) + "," + Int("MatchCount", 3) + "," + Text("uuid131122", "4242") + "," + Int("BombKill", 10) + "," + Int("PrimaryKill", 20), null },
        { "preferences", Int("Exp", 2147483647) + "," + Int("MatchCount", 3), "\"Exp\" is 2147483647, outside 50 to 350, what 3 finished match(es) give" },
        { "preferences", Int("Exp", 49), "\"Exp\" is 49, outside 50 to 50, what 0 finished match(es) give" },
        { "preferences", Int("MatchCount", -1), "\"MatchCount\" is -1, below 0" },
        { "preferences", Text("Exp", "150"), "\"Exp\" is \"150\", not a whole number as the game writes it" },
        { "preferences", Int("BombKill", 11), "\"BombKill\" is 11, outside 0 to 10" },
        { "preferences", Int("PrimaryKill", -2), "\"PrimaryKill\" is -2, outside 0 to 20" },
        { "preferences", Text("uuid131122", "-1; DROP"), "\"uuid131122\" is \"-1; DROP\", which is no account id the server gives" },
        { "preferences", Text("uuid131122", ""), null },
        { "credentials", "\"uuid131122\":\"4242\",\"password131122\":\"any text; at all\",\"uuid131122.replaced\":\"\"", null },
        { "credentials", "\"uuid131122\":\"-1; DROP\"", "\"uuid131122\" is \"-1; DROP\", which is no account id the server gives" },
        { "credentials", "\"uuid131122\":\"\"", "\"uuid131122\" is \"\", which is no account id the server gives" },
        { "credentials", "\"uuid131122.replaced1\":\"" + new string('9', 65) + "\"", "\"uuid131122.replaced1\" is \"" + new string('9', 40) + "...\", which is no account id the server gives" },
    };

    [Theory]
    [MemberData(nameof(Saves))]
    public void ValuesNoWriterOfTheGameProducesAreNoSave(string store, string entries, string? impossible)
    {
        var rules = store == "preferences" ? StoredSaves.Preferences : StoredSaves.Credentials;
        var save = store == "preferences" ? Prefs(entries) : Credentials(entries);

        Assert.Equal(impossible, rules.Impossible(save));
    }

    /// <summary>
    /// An earlier build's copy holds all the file holds: in the preferences every key, with a match
    /// count and experience no lower; in the credential store every id and password, the replaced
    /// pairs included.
    /// </summary>
    [Theory]
    [InlineData("preferences", "a match more", true)]
    [InlineData("preferences", "a match fewer", false)]
    [InlineData("preferences", "a key fewer", false)]
    [InlineData("credentials", "the old account kept as replaced", true)]
    [InlineData("credentials", "no entries", false)]
    public void AnEarlierBuildsCopyCoversTheFileOnlyWhenItHoldsAllOfIt(string store, string copy, bool covers)
    {
        bool prefs = store == "preferences";
        var file = prefs ? Prefs(Int("Exp", 150) + "," + Int("MatchCount", 1) + "," + Int("ai_level", 2)) : Credentials("\"uuid131122\":\"1111\",\"password131122\":\"pw-1\"");
        var later = copy switch
        {
            "a match more" => Prefs(Int("Exp", 250) + "," + Int("MatchCount", 2) + "," + Int("ai_level", 2)),
            "a match fewer" => Prefs(Int("Exp", 50) + "," + Int("MatchCount", 0) + "," + Int("ai_level", 2)),
            "a key fewer" => Prefs(Int("Exp", 250) + "," + Int("MatchCount", 2)),
            "the old account kept as replaced" => Credentials("\"uuid131122\":\"2\",\"password131122\":\"pw-2\",\"uuid131122.replaced\":\"1111\",\"password131122.replaced\":\"pw-1\""),
            _ => Credentials(""),
        };
        var rules = prefs ? StoredSaves.Preferences : StoredSaves.Credentials;

        Assert.Equal(covers, rules.Covers(later, file));
    }
}
