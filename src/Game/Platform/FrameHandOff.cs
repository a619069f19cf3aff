using Quarry.Engine;

namespace Quarry.Game.Platform;

/// <summary>
/// Brings the completion of an outside call back to the frame thread: a task that is already over is
/// handled at once (the caller is on the frame thread), any other is handled at the start of the frame
/// after it completes, whichever thread completed it.
/// </summary>
public static class FrameHandOff
{
    public static void When<T>(T task, Action<T> onFrame) where T : Task
    {
        if (task.IsCompleted)
        {
            onFrame(task);
            return;
        }
        task.ContinueWith(static (done, state) =>
        {
            var handler = (Action<T>)state!;
            Frame.Post(() => handler((T)done));
        }, onFrame, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
