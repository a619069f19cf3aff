using System.Diagnostics;

namespace Quarry.Engine;

/// <summary>Which part of a frame's logic an engine system's work counts towards in <see cref="LogicTimings"/>.</summary>
public enum LogicStage
{
    /// <summary>Navigation, animation, sound and the other engine services.</summary>
    Systems,
    /// <summary>The interface's pointer handling and layout.</summary>
    Interface,
}

/// <summary>
/// Where one frame's logic went, in stopwatch ticks: the physics steps, the game's behaviours (first-frame
/// calls, updates, routines, late updates, destroys, handed-over work and scene building), the engine's
/// systems and the interface. For the frame-time harness: reading the clock a dozen times a frame is free.
/// </summary>
public struct LogicTimings
{
    public long Physics;
    public long Behaviours;
    public long Systems;
    public long Interface;

    public readonly long Total => Physics + Behaviours + Systems + Interface;

    public static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
