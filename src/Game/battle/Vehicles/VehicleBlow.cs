namespace Game.Battle;

/// <summary>What dealt a vehicle a blow: a weapon, a crash into the level or into another vehicle, upside-down damage, or the level's kill zone.</summary>
public enum VehicleBlow
{
    Weapon,
    CrashIntoLevel,
    CrashIntoVehicle,
    UpsideDown,
    KillZone,
}
