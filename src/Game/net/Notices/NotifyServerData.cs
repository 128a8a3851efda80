/*
 * Parses a notice document; malformed JSON or a non-text notice throws JsonException.
 */
namespace Game.Net;

/// <summary>The notice document.</summary>
public sealed class NotifyServerData
{
    public string? notice;

    public static NotifyServerData FromJson(string json) => new() { notice = NoticeDocuments.TextOf(json, "notice") };
}
