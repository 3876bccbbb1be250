using System.Net.NetworkInformation;

namespace Engine;

/// <summary>
/// Whether the machine has a network connection. On the desktop any operational interface other than
/// loopback and tunnels counts as a local area network; a host or a test may set the answer instead
/// (<see cref="simulatedReachability"/>), which is how an offline start is run on a connected machine. Any thread.
/// </summary>
public static class Network
{
    static volatile object? _simulated;

    /// <summary>The answer to give instead of the machine's own; null (the default) asks the machine.</summary>
    public static NetworkReachability? simulatedReachability
    {
        get => (NetworkReachability?)_simulated;
        set => _simulated = value;
    }

    /// <summary>The current reachability: the simulated one when set, else the machine's interfaces.</summary>
    public static NetworkReachability internetReachability
    {
        get
        {
            if (_simulated is NetworkReachability simulated) return simulated;
            try
            {
                return NetworkInterface.GetIsNetworkAvailable()
                    ? NetworkReachability.ReachableViaLocalAreaNetwork
                    : NetworkReachability.NotReachable;
            }
            catch (NetworkInformationException)
            {
                return NetworkReachability.NotReachable;
            }
        }
    }

    internal static void Reset() => _simulated = null;
}
