namespace Game.Net;

/// <summary>The gaming-settings configuration asset; it carries nothing beyond its base.</summary>
public sealed class ConfigGamingSettings : ConfigBase
{
}
