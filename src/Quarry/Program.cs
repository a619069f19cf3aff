using Quarry.Engine;

namespace Quarry;

public static class Program
{
    public static int Main(string[] args)
    {
        // Until the desktop host runs the game, run a short headless demo so the executable is exercised.
        var host = new HeadlessHost(new RuntimeOptions { Seed = Environment.TickCount });
        var cube = new SceneObject("Demo cube");
        host.RunFrames(60);
        Log.Info($"Cretaceous Quarry: engine ran {host.FramesRun} frames; '{cube.Name}' at {cube.Transform.Position}.");
        host.Runtime.Shutdown();
        return 0;
    }
}
