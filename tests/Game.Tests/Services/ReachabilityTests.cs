/*
 * Checks how SystemReachability turns a list of network interfaces and an offline setting into one
 * yes-or-no answer. The scripted tests give its constructor a function that lists interfaces, one
 * that looks up a setting by name, and a refresh interval. Those functions read the test's locals,
 * so a test changes the network by assigning a local and then calling Refresh or letting the timer
 * run. The last test uses the parameterless constructor and the machine's real interfaces, with
 * the log capture of ServicesTest as its witness.
 */
using System.Net.NetworkInformation;
using Quarry.Game.Online;

namespace Quarry.Game.Tests.Services;

public class ReachabilityTests : ServicesTest
{
    private sealed class FakeInterface(OperationalStatus status, NetworkInterfaceType type) : NetworkInterface
    {
        public override OperationalStatus OperationalStatus => status;
        public override NetworkInterfaceType NetworkInterfaceType => type;
    }

    /// <summary>
    /// Builds interfaces from text: commas part the interfaces and one space parts status from
    /// type, so "Up Loopback,Down Ethernet" gives two. Both words must be enum names, or Enum.Parse
    /// throws. An empty text gives no interfaces.
    /// </summary>
    private static NetworkInterface[] Interfaces(string spec) =>
        spec.Length == 0 ? [] : spec.Split(',').Select(s =>
        {
            string[] p = s.Split(' ');
            return (NetworkInterface)new FakeInterface(Enum.Parse<OperationalStatus>(p[0]), Enum.Parse<NetworkInterfaceType>(p[1]));
        }).ToArray();

    [Theory]
    [InlineData("Up Ethernet", true)]
    [InlineData("Up Wireless80211", true)]
    [InlineData("Up Loopback", false)]
    [InlineData("Up Loopback,Down Ethernet", false)]
    [InlineData("Up Loopback,Down Ethernet,Up Ppp", true)]
    [InlineData("Unknown Ethernet,Dormant Wireless80211,NotPresent Ethernet,LowerLayerDown Ethernet", false)]
    [InlineData("", false)]
    public void AnyInterfaceUpThatIsNotTheLoopbackMeansOnline(string interfaces, bool online)
    {
        using var reachability = new SystemReachability(() => Interfaces(interfaces), _ => null, TimeSpan.Zero);
        Assert.Equal(online, reachability.IsReachable);
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("true", true)]
    [InlineData(" TRUE ", true)]
    [InlineData("0", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("no", false)]
    public void TheOfflineSettingForcesOffline(string? setting, bool offline)
    {
        // The one interface is up, so an offline answer can only come from the setting.
        using var reachability = new SystemReachability(() => Interfaces("Up Ethernet"),
            name => name == SystemReachability.OfflineVariable ? setting : null, TimeSpan.Zero);
        Assert.Equal(!offline, reachability.IsReachable);
    }

    [Fact]
    public void ARefreshFollowsTheInterfacesAndUnreadableInterfacesCountAsOfflineWithOneError()
    {
        string spec = "Up Ethernet";
        bool broken = false;
        using var reachability = new SystemReachability(() => broken ? throw new NetworkInformationException(13) : Interfaces(spec), _ => null, TimeSpan.Zero);
        Assert.True(reachability.IsReachable);
        spec = "Down Ethernet";
        reachability.Refresh();
        Assert.False(reachability.IsReachable);
        // The interface is up again before reading breaks, so the offline answer below can only
        // come from the failed read.
        spec = "Up Ethernet";
        broken = true;
        reachability.Refresh();
        reachability.Refresh();
        Assert.False(reachability.IsReachable);
        Assert.Single(Logs.Errors, l => l.StartsWith("Network reachability:", StringComparison.Ordinal));
        broken = false;
        reachability.Refresh();
        Assert.True(reachability.IsReachable);
    }

    [Fact]
    public void TheTimerKeepsTheAnswerFresh()
    {
        string spec = "Down Ethernet";
        using var reachability = new SystemReachability(() => Interfaces(spec), _ => null, TimeSpan.FromMilliseconds(20));
        Assert.False(reachability.IsReachable);
        spec = "Up Ethernet";
        // The five seconds are only an upper limit; the wait ends as soon as a timer refresh sees
        // the changed text.
        Assert.True(SpinWait.SpinUntil(() => reachability.IsReachable, 5000));
    }

    [Fact]
    public void TheSystemsOwnInterfacesCanBeRead()
    {
        // whatever this machine has, reading it must neither throw nor log
        using var reachability = new SystemReachability();
        _ = reachability.IsReachable;
        Assert.Empty(Logs.Errors);
    }
}
