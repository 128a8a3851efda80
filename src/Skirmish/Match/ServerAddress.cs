using System.Net;
using System.Net.Sockets;

namespace Skirmish;

/// <summary>
/// Servers named on the command line by a host name ("localhost"): the links connect to numeric
/// addresses, so the name is looked up once before the run, and a name that gives none is refused
/// with the options.
/// </summary>
public static class ServerAddress
{
    /// <summary>The settings with their servers' names replaced by addresses; null with the refusal when a name gives none.</summary>
    public static SkirmishSettings? Resolve(SkirmishSettings settings, out string? refusal)
    {
        refusal = null;
        if (settings.Battle is { } battle)
        {
            if (!TryResolve(battle.Host, out string address, out string why))
            {
                refusal = $"--battle: \"{battle.Host}\" gives no address to connect to ({why}).";
                return null;
            }
            settings = settings with { Battle = battle with { Host = address } };
        }
        if (settings.Rpc is { } rpc)
        {
            if (!TryResolve(rpc.Host, out string address, out string why))
            {
                refusal = $"--rpc: \"{rpc.Host}\" gives no address to connect to ({why}).";
                return null;
            }
            settings = settings with { Rpc = rpc with { Host = address } };
        }
        return settings;
    }

    /// <summary>A numeric address as it is; a name as its first IPv4 address, or its first address.</summary>
    public static bool TryResolve(string host, out string address, out string why) => TryResolve(host, Dns.GetHostAddresses, out address, out why);

    /// <param name="lookup">The name's addresses in the order the resolver gives them.</param>
    public static bool TryResolve(string host, Func<string, IPAddress[]> lookup, out string address, out string why)
    {
        address = host;
        why = "";
        if (IPAddress.TryParse(host, out _)) return true;
        try
        {
            var found = lookup(host);
            var chosen = found.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork) ?? found.FirstOrDefault();
            if (chosen == null)
            {
                why = "the name has no address";
                return false;
            }
            address = chosen.ToString();
            return true;
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            why = e.Message;
            return false;
        }
    }
}
