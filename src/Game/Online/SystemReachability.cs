using System.Net.NetworkInformation;
using Quarry.Engine;
using Quarry.Game.Platform;

namespace Quarry.Game.Online;

/// <summary>
/// Reachability from the operating system: online while any network interface other than the loopback
/// is up. Reading the interfaces takes the system a while, so a timer refreshes the answer in the
/// background and the services' per-frame question only reads it. QUARRY_OFFLINE=1 forces offline,
/// for playing or testing the game as a device without a connection.
/// </summary>
public sealed class SystemReachability : IReachability, IDisposable
{
    public const string OfflineVariable = "QUARRY_OFFLINE";

    private static readonly TimeSpan RefreshPeriod = TimeSpan.FromSeconds(1);

    private readonly Func<NetworkInterface[]> _interfaces;
    private readonly Func<string, string?> _environment;
    private readonly Timer? _timer;
    private volatile bool _reachable;
    private int _refreshing;
    private bool _failureLogged;

    public SystemReachability() : this(NetworkInterface.GetAllNetworkInterfaces, Environment.GetEnvironmentVariable, RefreshPeriod) { }

    /// <param name="period">How often the answer is refreshed; zero for never (a test refreshes by hand).</param>
    internal SystemReachability(Func<NetworkInterface[]> interfaces, Func<string, string?> environment, TimeSpan period)
    {
        _interfaces = interfaces;
        _environment = environment;
        Refresh();
        if (period > TimeSpan.Zero)
            _timer = new Timer(static state => ((SystemReachability)state!).Refresh(), this, period, period);
    }

    public bool IsReachable => _reachable;

    /// <summary>Reads the interfaces and the override again. Runs on the timer's thread; a refresh still running is not doubled.</summary>
    internal void Refresh()
    {
        if (Interlocked.Exchange(ref _refreshing, 1) == 1) return;
        try
        {
            _reachable = !ForcedOffline(_environment(OfflineVariable)) && AnyInterfaceUp();
        }
        finally
        {
            Volatile.Write(ref _refreshing, 0);
        }
    }

    internal static bool ForcedOffline(string? setting) =>
        setting != null && (setting.Trim() == "1" || setting.Trim().Equals("true", StringComparison.OrdinalIgnoreCase));

    private bool AnyInterfaceUp()
    {
        try
        {
            bool up = AnyUp(_interfaces());
            _failureLogged = false;
            return up;
        }
        catch (Exception e)
        {
            if (!_failureLogged)
            {
                _failureLogged = true;
                Log.Error($"Network reachability: the network interfaces cannot be read ({e.Message}); the device counts as offline until they can.");
            }
            return false;
        }
    }

    internal static bool AnyUp(NetworkInterface[] all)
    {
        foreach (NetworkInterface n in all)
            if (n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                return true;
        return false;
    }

    public void Dispose() => _timer?.Dispose();
}
