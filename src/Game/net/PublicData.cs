namespace Game.Net;

/// <summary>
/// The match ticket: the battle server's address and the room, from the matchmaking server's
/// announcement until the battle session connects. One live ticket, created empty on first use.
/// </summary>
public sealed class PublicData
{
    private static PublicData? instance;

    static PublicData() => Host.ProcessReset += DestroyInstance;

    public string ip = "";
    public int port;
    public string room_vid = "";
    public string room_rid = "";
    public int token;
    public byte id_in_room;
    public string openId = "";
    public string userId = "";

    public static PublicData ins => GetInstance();

    public static PublicData GetInstance() => instance ??= new PublicData();

    /// <summary>Drops the live ticket; the next use creates an empty one.</summary>
    public static void DestroyInstance() => instance = null;

    /// <summary>
    /// Takes a match announcement: address, port, room number and id as decimal text, token. An
    /// announcement with a port of 0 or less or a negative room number leaves the ticket as it was.
    /// </summary>
    public bool Fill(string? address, int port, long vid, long rid, int token)
    {
        if (port <= 0 || vid < 0)
        {
            return false;
        }
        ip = address ?? "";
        this.port = port;
        room_vid = vid.ToString(System.Globalization.CultureInfo.InvariantCulture);
        room_rid = rid.ToString(System.Globalization.CultureInfo.InvariantCulture);
        this.token = token;
        return true;
    }
}
