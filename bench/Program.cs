using BenchmarkDotNet.Running;
using Quarry.Bench.FrameTime;
using Quarry.Game.Online;

namespace Quarry.Bench;

public static class Program
{
    // dotnet run -c Release --project bench -- frametime --seconds 10     (the frame-time harness, in a real window)
    // dotnet run -c Release --project bench -- --filter '*'                (BenchmarkDotNet's switches)
    public static int Main(string[] args)
    {
        StandInServices.Compose();
        if (args.Length > 0 && args[0] == "frametime") return FrameTimeHarness.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
