/*
 * Gives the numbers that both ends of the battle link must agree on. A body starts with the
 * marker, then a type byte; under the custom-command type a third byte holds the code and fields
 * start at index 3. Operations and kinds are field bytes, so equal values in different groups do
 * not clash.
 */
namespace Peers.Battle;

/// <summary>The message codes the double reads and writes itself.</summary>
public static class WireCodes
{
    public const byte Marker = 1;
    public const byte CustomCmd = 7;

    public const byte JoinRoom = 5;
    public const byte NewPlayerEnter = 6;
    public const byte PlayerLeave = 7;
    public const byte Ping = 9;
    public const byte SelfHasCreate = 16;
    /// <summary>
    /// The server offers session, token and port; the client returns session and token over UDP,
    /// and a match ties its endpoint to the player.
    /// </summary>
    public const byte UdpInfo = 26;
    public const byte PlayerStatus = 29;
    public const byte TakeDamage = 30;
    public const byte RespawnPlayer = 31;
    public const byte SyncScore = 32;
    public const byte UploadCapturePoint = 33;
    public const byte SyncCapture = 34;
    public const byte UploadVehicleSpawner = 35;
    public const byte SyncVehicleStatus = 36;
    public const byte SpawnVehicle = 37;
    public const byte SyncSceneObject = 38;
    public const byte SpawnProjectileValidate = 39;
    public const byte GrenadeExplode = 40;
    public const byte VehicleOpt = 41;
    /// <summary>
    /// The client sends the range squared: 15 travels as 225.
    /// </summary>
    public const byte ExplodeCustom = 45;

    /// <summary>Operations of <see cref="VehicleOpt"/>.</summary>
    public const byte SeatEnter = 1;
    public const byte SeatLeave = 2;
    public const byte SeatList = 3;
    public const byte SeatSwitch = 4;
    public const byte VehicleHealth = 5;
    public const byte VehicleCrash = 6;
    public const byte TurretRotation = 7;
    public const byte VehicleShot = 8;

    /// <summary>Operations of <see cref="SyncSceneObject"/>.</summary>
    public const byte ObjectSpawn = 1;
    public const byte ObjectEffect = 3;
    public const byte ObjectDelete = 4;

    /// <summary>Scene-object kinds.</summary>
    public const byte MedicPack = 1;
    public const byte AmmoPack = 2;
    /// <summary>
    /// Throwing one leaves the pack count in the wait id unchanged, so player 2's first pack and a
    /// grenade after it both carry 66.
    /// </summary>
    public const byte Grenade = 3;

    /// <summary>Bodies shorter than this go over TCP; the client refuses longer ones.</summary>
    public const int TcpBodyLimit = 4000;

    public const int UdpBodyLimit = 1300;
}
