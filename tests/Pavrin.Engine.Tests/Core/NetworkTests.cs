/*
 * Checks that reachability reads as a local network by default, and that a simulated answer
 * overrides it for as long as it is set.
 */
using Engine;

namespace Pavrin.Engine.Tests.Core;

public sealed class NetworkTests : System.IDisposable
{
    // The simulated answer belongs to a run: each test has a context of its own.
    readonly EngineContext _context = EngineContext.Open();

    public void Dispose() => _context.Dispose();

    [Fact]
    public void The_machine_with_its_loopback_counts_as_connected_unless_an_answer_is_simulated()
    {
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Network.internetReachability);
        Network.simulatedReachability = NetworkReachability.NotReachable;
        Assert.Equal(NetworkReachability.NotReachable, Network.internetReachability);
        // Null takes the simulated answer away, so the default one shows again.
        Network.simulatedReachability = null;
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Network.internetReachability);
    }
}
