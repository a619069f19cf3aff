using BenchmarkDotNet.Running;
using Quarry.Bench.Faults;
using Quarry.Bench.FrameTime;
using Quarry.Bench.Pictures;
using Quarry.Bench.Soak;
using Quarry.Game.Online;

namespace Quarry.Bench;

public static class Program
{
    // dotnet run -c Release --project bench -- frametime --seconds 10     (the frame-time harness, in a real window)
    // dotnet run -c Release --project bench -- loadtime --scene Jungle          (the frames of a hunt's load from the menu)
    // dotnet run -c Release --project bench -- picture --scene Jungle --out a.png   (a picture of one frame, the same every run)
    // dotnet run -c Release --project bench -- picture-diff a.png b.png         (whether two pictures of a frame match)
    // dotnet run -c Release --project bench -- kill-saves --kills 120      (kills during saves; checks both settings files)
    // dotnet run -c Release --project bench -- soak --loads 150            (memory over a long session of scene loads, in a real window)
    // dotnet run -c Release --project bench -- --filter '*'                (BenchmarkDotNet's switches)
    public static int Main(string[] args)
    {
        StandInServices.Compose();
        if (args.Length > 0 && args[0] == "frametime") return FrameTimeHarness.Run(args[1..]);
        if (args.Length > 0 && args[0] == "loadtime") return LoadTimeHarness.Run(args[1..]);
        if (args.Length > 0 && args[0] == "picture") return PictureCommand.Run(args[1..]);
        if (args.Length > 0 && args[0] == "picture-diff") return PictureDiff.Run(args[1..]);
        if (args.Length > 0 && args[0] == "kill-saves") return SaveKillHarness.Run(args[1..]);
        if (args.Length > 0 && args[0] == "soak") return SceneSoak.Run(args[1..]);
        if (args.Length == 2 && args[0] == SaveKillHarness.WorkerCommand) return SaveKillHarness.Worker(args[1]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
