namespace Game.Net;

/// <summary>The release-notes document; its rule number is not read.</summary>
public sealed class ReleaseNoteData
{
    public string? notice;
    public int rule;

    public static ReleaseNoteData FromJson(string json) => new() { notice = NoticeDocuments.TextOf(json, "notice") };
}
