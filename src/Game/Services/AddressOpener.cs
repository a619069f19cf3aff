using System.Diagnostics;
using Quarry.Engine;

namespace Quarry.Game.Services;

/// <summary>
/// Opens a web address in the player's browser through the system's opener (xdg-open, open or explorer),
/// handing it over as one argument: no shell ever reads it, so an address cannot smuggle in a command.
/// Only http and https addresses are opened.
/// </summary>
public static class AddressOpener
{
    /// <summary>The address as an absolute http or https address, or null for anything else.</summary>
    public static Uri? Parse(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)) return null;
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out Uri? uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        return string.IsNullOrEmpty(uri.Host) ? null : uri;
    }

    /// <summary>How the system's opener is started for <paramref name="address"/>: its program and the address as its one argument.</summary>
    public static ProcessStartInfo StartInfoFor(Uri address)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(address.AbsoluteUri);
        return info;
    }

    /// <summary>Opens the address; false, with a log line, when it is not an http or https address or the opener could not be started.</summary>
    public static bool Open(string? address)
    {
        Uri? uri = Parse(address);
        if (uri == null)
        {
            Log.Error($"\"{address}\" is not an http or https address; it is not opened.");
            return false;
        }
        try
        {
            using Process? started = Process.Start(StartInfoFor(uri));
            return started != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error($"The address {uri.AbsoluteUri} could not be opened: {e.Message}");
            return false;
        }
    }
}
