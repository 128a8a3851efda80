namespace Game.Net;

/// <summary>The base of the game's configuration assets, loaded by resource path; it has no fields of its own.</summary>
public abstract class ConfigBase
{
}
