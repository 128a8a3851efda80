using System.Net;
using System.Net.Sockets;

namespace Game.Net;

/// <summary>The numeric address parser of the battle and RPC sockets; it never looks a name up.</summary>
public static class IOSIPv6
{
    /// <summary>
    /// Parses <paramref name="ip"/> as a numeric IPv4 or IPv6 address and hands out the address and
    /// its family. The result is always false and carries no meaning; a text that is no numeric
    /// address throws a <see cref="FormatException"/>, which the caller's connect logs.
    /// </summary>
    public static bool IPV4ToIPV6(string ip, out IPAddress address, out AddressFamily family)
    {
        if (!IPAddress.TryParse(ip ?? "", out var parsed))
        {
            throw new FormatException("An invalid IP address was specified: " + ip);
        }
        address = parsed;
        family = parsed.AddressFamily;
        return false;
    }
}
