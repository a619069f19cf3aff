namespace Quarry.Desktop;

/// <summary>
/// Where one frame's drawing went, in stopwatch ticks: sending the cameras' pictures to the GPU, sending
/// the interface, and handing the picture over to the window (where a software renderer does its rasterising).
/// </summary>
public readonly record struct DrawTimings(long Scene, long Interface, long Swap);
