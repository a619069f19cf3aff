namespace Quarry.Game.Platform;

/// <summary>
/// Whether the device can reach a network at all (mobile data or a local network). The services ask it
/// every frame, so an answer must be a cheap read of a value kept up to date elsewhere.
/// </summary>
public interface IReachability
{
    bool IsReachable { get; }
}
