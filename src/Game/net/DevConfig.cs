namespace Game.Net;

/// <summary>Fixed settings of the build.</summary>
public static class DevConfig
{
    /// <summary>The number placed in the paths of the notice, release-notes and server-list documents.</summary>
    public static int DownloadSources = 0;

    public static int Version = 70;

    public static string ClientVersion = "1.12.0";

    /// <summary>Seconds of connected time between two keep-alive requests of the RPC client.</summary>
    public const float TimeTickForRPC = 30f;

    /// <summary>RPC packages longer than this many bytes are compressed.</summary>
    public const int RpcTcpSocketCompressBufferLen = 1024;
}
