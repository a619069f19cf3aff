using BenchmarkDotNet.Running;

namespace Quarry.Bench;

public static class Program
{
    // dotnet run -c Release --project bench -- --filter '*'     (BenchmarkDotNet's switches)
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
