namespace Platform;

/// <summary>How the device reaches the internet.</summary>
public enum NetworkReachability
{
    None,
    Carrier,
    Wifi,
}
