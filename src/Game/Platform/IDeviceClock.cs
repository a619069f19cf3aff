namespace Quarry.Game.Platform;

/// <summary>The device's own clock: its local date and time, as the player has set it.</summary>
public interface IDeviceClock
{
    DateTime Now { get; }
}
