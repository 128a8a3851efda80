namespace Game.Net;

/// <summary>The base of the game's configuration assets (registered by resource path).</summary>
public abstract class ConfigBase
{
}
