namespace Quarry.Engine;

/// <summary>
/// The way other threads hand work to the frame thread. Only the frame thread touches scene objects and
/// game fields; a network reply or an ad event posts its handling here and it runs early in the next frame.
/// </summary>
public static class Frame
{
    /// <summary>Queues <paramref name="work"/> to run on the frame thread at the start of the next frame. Safe from any thread.</summary>
    public static void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        Runtime? runtime = Runtime.Current;
        if (runtime == null)
        {
            Log.Error("Work was posted to the frame thread, but no engine runtime is running; it is dropped.");
            return;
        }
        runtime.Post(work);
    }
}
