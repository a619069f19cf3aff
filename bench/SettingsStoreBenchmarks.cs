using BenchmarkDotNet.Attributes;
using Quarry.Engine;

namespace Quarry.Bench;

/// <summary>
/// What the settings store costs a frame. The clock is simulated, so the rate of snapshots follows the
/// frame count and not how fast the benchmark loop spins.
/// </summary>
[MemoryDiagnoser]
public class SettingsStoreBenchmarks
{
    private const double FrameSeconds = 1.0 / 60.0;

    private string folder = "";
    private SettingsStore store = null!;
    private long frame;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "quarry-bench-settings-" + Guid.NewGuid().ToString("N"));
        store = new SettingsStore(folder);
        store.SetString("Animal", "T-Rex");
        store.SetString("GUN", "SNIPER");
        store.SetInt("G", 5);
        store.SetFloat("Sensitivity", 2f);
        for (int level = 2; level <= 11; level++) store.SetInt("BRL" + level, 1);
        store.Flush();
        frame = 0;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Flush();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>The look control's read and a rewrite of the same value: nothing to save.</summary>
    [Benchmark(Baseline = true)]
    public float SteadyFrame()
    {
        float sensitivity = store.GetFloat("Sensitivity");
        store.SetFloat("Sensitivity", sensitivity);
        store.Pump(++frame * FrameSeconds);
        return sensitivity;
    }

    /// <summary>A value changing every frame, pumped at 60 frames a second: a snapshot every 60th frame.</summary>
    [Benchmark]
    public void ChangingValueAt60Fps()
    {
        frame++;
        store.SetFloat("LastValue", frame * 0.001f);
        store.Pump(frame * FrameSeconds);
    }

    /// <summary>A value changing every frame while the next save is not yet due: recorded, not saved.</summary>
    [Benchmark]
    public void ChangingValueBetweenSaves()
    {
        frame++;
        store.SetFloat("LastValue", frame * 0.001f);
        store.Pump(0.5);
    }
}
