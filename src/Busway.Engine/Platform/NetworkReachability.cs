using System.Net.NetworkInformation;

namespace Busway.Engine.Platform;

/// <summary>
/// Whether the game may consider itself online: read from the machine's network interfaces
/// (any interface up that is not loopback), unless the command line forced it.
/// </summary>
public sealed class NetworkReachability
{
    private readonly Func<bool> _probe;

    public NetworkReachability(bool? forced = null, Func<bool>? probe = null)
    {
        Forced = forced;
        _probe = probe ?? MachineHasNetwork;
    }

    /// <summary>Set by --online (true) or --offline (false); null reads the machine.</summary>
    public bool? Forced { get; set; }

    public bool IsReachable => Forced ?? _probe();

    /// <summary>How the network is reached, as a phone reports it: 0 not reachable, 1 carrier data, 2 local area network (a desktop's only way).</summary>
    public int Reachability => IsReachable ? 2 : 0;

    private static bool MachineHasNetwork()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                    return true;
            }
            return false;
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }
}
