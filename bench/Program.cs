using BenchmarkDotNet.Running;
using Quarry.Bench.Faults;
using Quarry.Bench.FrameTime;
using Quarry.Bench.Soak;
using Quarry.Game.Online;

namespace Quarry.Bench;

public static class Program
{
    // dotnet run -c Release --project bench -- frametime --seconds 10     (the frame-time harness, in a real window)
    // dotnet run -c Release --project bench -- kill-saves --kills 120      (kills during saves; checks both settings files)
    // dotnet run -c Release --project bench -- soak --loads 150            (memory over a long session of scene loads, in a real window)
    // dotnet run -c Release --project bench -- --filter '*'                (BenchmarkDotNet's switches)
    public static int Main(string[] args)
    {
        StandInServices.Compose();
        if (args.Length > 0 && args[0] == "frametime") return FrameTimeHarness.Run(args[1..]);
        if (args.Length > 0 && args[0] == "kill-saves") return SaveKillHarness.Run(args[1..]);
        if (args.Length > 0 && args[0] == "soak") return SceneSoak.Run(args[1..]);
        if (args.Length == 2 && args[0] == SaveKillHarness.WorkerCommand) return SaveKillHarness.Worker(args[1]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
