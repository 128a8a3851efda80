namespace Game.Net;

/// <summary>
/// The match ticket: where the battle server is and which room to join, from the matchmaking
/// announcement to the battle session's connect. One live ticket, created empty on first access.
/// </summary>
public sealed class PublicData
{
    private static PublicData? live;

    static PublicData() => Host.ProcessReset += DestroyInstance;

    /// <summary>Battle server address.</summary>
    public string ip = "";

    /// <summary>Battle server port of the reliable link.</summary>
    public int port;

    /// <summary>Room number as decimal text.</summary>
    public string room_vid = "";

    /// <summary>Room id as decimal text; the room id of the join.</summary>
    public string room_rid = "";

    /// <summary>Admission token sent with the join.</summary>
    public int token;

    public byte id_in_room;

    public string openId = "";

    public string userId = "";

    public static PublicData ins => GetInstance();

    public static PublicData GetInstance() => live ??= new PublicData();

    /// <summary>Drops the live ticket; the next access creates an empty one.</summary>
    public static void DestroyInstance() => live = null;
}
