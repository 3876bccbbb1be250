using System.Net.NetworkInformation;

namespace Engine;

/// <summary>
/// Whether the machine has a network connection. On the desktop the servers an app talks to may well be
/// the dev server on loopback, so any interface that is not down counts, loopback included, as a local area
/// network; only a machine without any usable interface is offline. A host or a test may set the answer
/// instead (<see cref="simulatedReachability"/>), which is how an offline start is run. Any thread.
/// </summary>
public static class Network
{
    /// <summary>The simulated answer of one engine context.</summary>
    internal sealed class State
    {
        public volatile object? simulated;
    }

    static object? _simulated => EngineContext.current.network.simulated;

    /// <summary>The answer to give instead of the machine's own (in the current engine context); null (the
    /// default) asks the machine.</summary>
    public static NetworkReachability? simulatedReachability
    {
        get => (NetworkReachability?)_simulated;
        set => EngineContext.current.network.simulated = value;
    }

    /// <summary>The current reachability: the simulated one when set, else the machine's interfaces.</summary>
    public static NetworkReachability internetReachability
    {
        get
        {
            if (_simulated is NetworkReachability simulated) return simulated;
            try
            {
                foreach (var i in NetworkInterface.GetAllNetworkInterfaces())
                {
                    // Linux reports loopback as "unknown" rather than "up"; it carries traffic all the same.
                    if (i.OperationalStatus == OperationalStatus.Up ||
                        (i.NetworkInterfaceType == NetworkInterfaceType.Loopback && i.OperationalStatus != OperationalStatus.Down))
                        return NetworkReachability.ReachableViaLocalAreaNetwork;
                }
                return NetworkReachability.NotReachable;
            }
            catch (NetworkInformationException)
            {
                return NetworkReachability.NotReachable;
            }
        }
    }

}
