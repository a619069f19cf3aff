using System.Runtime.InteropServices;

namespace Quarry.Bench.FrameTime;

/// <summary>
/// Pins the harness to a set of CPUs and sets the software renderer's thread count, so runs on a shared
/// machine compare like with like. Linux only (the machines the figures come from); elsewhere it says so
/// and the run goes on unpinned.
/// </summary>
internal static partial class CpuPinning
{
    /// <summary>Parses "0-3", "0,2,4" or "0-1,6-7" into CPU numbers; null when the text is not such a list.</summary>
    public static int[]? ParseList(string text)
    {
        var cpus = new List<int>();
        foreach (string part in text.Split(','))
        {
            string[] ends = part.Split('-');
            if (ends.Length is < 1 or > 2 || !int.TryParse(ends[0], out int first) || first < 0) return null;
            int last = first;
            if (ends.Length == 2 && (!int.TryParse(ends[1], out last) || last < first)) return null;
            for (int c = first; c <= last; c++)
                if (!cpus.Contains(c)) cpus.Add(c);
        }
        return cpus.Count > 0 && cpus.Count <= 1024 ? cpus.ToArray() : null;
    }

    /// <summary>Pins every thread of this process to <paramref name="cpus"/>; threads made later inherit it from their makers.</summary>
    public static bool Pin(int[] cpus)
    {
        if (!OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("frametime: pinning to CPUs is only done on Linux; running unpinned");
            return false;
        }
        var mask = new ulong[16];
        foreach (int c in cpus) mask[c / 64] |= 1UL << (c % 64);
        bool all = true;
        foreach (string task in Directory.GetDirectories("/proc/self/task"))
            if (int.TryParse(Path.GetFileName(task), out int tid) && SchedSetAffinity(tid, mask.Length * sizeof(ulong), mask) != 0)
                all = false;
        if (!all) Console.Error.WriteLine($"frametime: not every thread could be pinned (error {Marshal.GetLastPInvokeError()})");
        return all;
    }

    /// <summary>
    /// Mesa's software renderer reads its thread count from the process environment when the window's GL
    /// context is made; .NET's own environment is a copy, so the variable goes to the C library as well.
    /// </summary>
    public static void SetRendererThreads(int threads)
    {
        string value = threads.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Environment.SetEnvironmentVariable("LP_NUM_THREADS", value);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) SetEnv("LP_NUM_THREADS", value, 1);
    }

    [LibraryImport("libc", EntryPoint = "sched_setaffinity", SetLastError = true)]
    private static partial int SchedSetAffinity(int pid, nint size, ulong[] mask);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
