namespace Peers.Battle;

/// <summary>
/// Battle message bodies that pass every outer check of the client's link (a length under the TCP
/// limit, the marker 1, a custom command) with fields made of random input, so that the message
/// readers behind those checks see it. Most bodies name a message the double knows; the fields
/// are pieces readers must tell apart: ids, small counts and operation codes, floats that are
/// NaN, infinite, zero or huge, among random bytes.
/// </summary>
public static class WireFuzzBodies
{
    private static readonly byte[] Known =
    [
        WireCodes.JoinRoom, WireCodes.NewPlayerEnter, WireCodes.PlayerLeave, WireCodes.UdpInfo, WireCodes.PlayerStatus,
        WireCodes.TakeDamage, WireCodes.RespawnPlayer, WireCodes.SyncScore, WireCodes.UploadCapturePoint, WireCodes.SyncCapture,
        WireCodes.UploadVehicleSpawner, WireCodes.SyncVehicleStatus, WireCodes.SpawnVehicle, WireCodes.SyncSceneObject,
        WireCodes.GrenadeExplode, WireCodes.VehicleOpt, WireCodes.ExplodeCustom, 2,
    ];

    private static readonly float[] Floats = [float.NaN, float.PositiveInfinity, float.NegativeInfinity, 0f, 1f, -1f, 5f, 1e30f];
    private static readonly short[] Ids = [0, 3, 5, 21, -1, 99];

    /// <summary>A body for <paramref name="input"/>: the header, then fields; shorter than <paramref name="limit"/>.</summary>
    public static byte[] Body(byte[] input, int limit = WireCodes.TcpBodyLimit)
    {
        byte code = input.Length == 0 ? WireCodes.SyncScore : input[0] % 4 == 3 ? input[0] : Known[input[0] % Known.Length];
        var writer = WireWriter.Custom(code);
        int at = 1;
        while (at < input.Length)
        {
            byte b = input[at++];
            byte next = at < input.Length ? input[at++] : (byte)0;
            switch (b % 5)
            {
                case 0: writer.Byte(next); break;
                case 1: writer.Byte((byte)(next % 9)); break;
                case 2: writer.Int16(Ids[next % Ids.Length]); break;
                case 3: writer.Float(Floats[next % Floats.Length]); break;
                default: writer.Byte(next).Byte(b); break;
            }
        }
        var body = writer.ToArray();
        return body.Length < limit ? body : body[..(limit - 1)];
    }
}
