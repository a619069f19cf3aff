using System.Globalization;
using Quarry.Engine;
using Quarry.Game.Platform;

namespace Quarry.Game.Online;

/// <summary>
/// The machine's local clock. QUARRY_CLOCK_SHIFT_HOURS moves it by a number of hours (negative goes back),
/// as a player moving the device's clock would: tests use it to let a day pass between two runs.
/// </summary>
public sealed class SystemDeviceClock(TimeSpan shift) : IDeviceClock
{
    public const string ShiftVariable = "QUARRY_CLOCK_SHIFT_HOURS";

    public TimeSpan Shift { get; } = shift;

    public DateTime Now => DateTime.Now + Shift;

    /// <summary>The clock the setting asks for; one that is not a number of hours gets a log line and no shift.</summary>
    public static SystemDeviceClock FromSetting(string? setting)
    {
        if (string.IsNullOrWhiteSpace(setting)) return new SystemDeviceClock(TimeSpan.Zero);
        if (double.TryParse(setting.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double hours) && double.IsFinite(hours) && Math.Abs(hours) <= 24 * 365 * 100)
        {
            Log.Info($"{ShiftVariable}: the device clock runs {hours.ToString(CultureInfo.InvariantCulture)} hours from the machine's.");
            return new SystemDeviceClock(TimeSpan.FromHours(hours));
        }
        Log.Error($"{ShiftVariable} is '{setting}', which is not a number of hours; the device clock is the machine's.");
        return new SystemDeviceClock(TimeSpan.Zero);
    }
}
