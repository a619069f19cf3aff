using Quarry.Engine;

namespace Quarry.Developer.Scripted;

/// <summary>
/// Scripted runs only: makes the game fail on purpose, so a test can see what a player sees after a
/// failure nothing caught (the report, the message, the saved progress). Off unless the test hooks are on
/// (QUARRY_TEST_HOOKS=1) and QUARRY_TEST_CRASH names a drill: "start" throws on the program's first
/// steps, before the splash and the window; "worker" throws on a worker thread and "frame" on the frame
/// thread, outside every guard of the engine (as a failure of the window's own code would), when
/// <see cref="DrillKey"/> is pressed. Right before it throws, the frame drill stores <see cref="MarkKey"/>:
/// a change no save has taken yet, which only the failure's own save can bring to the disk.
/// </summary>
public sealed class CrashDrill : EngineSystem
{
    public const string Variable = "QUARRY_TEST_CRASH";
    public const Key DrillKey = Key.F6;
    public const string MarkKey = "CrashDrill";

    /// <summary>What the drill throws, so that its reports are told apart from real ones at a glance.</summary>
    public sealed class DrillException(string message) : Exception(message);

    private string _drill = "";
    private bool _due;

    private static string? Asked() =>
        TestHooks.SwitchedOn(Environment.GetEnvironmentVariable(TestHooks.Variable)) ? Environment.GetEnvironmentVariable(Variable) : null;

    /// <summary>Throws at once when the drill asks for a failure before the splash.</summary>
    public static void BeforeTheSplash()
    {
        if (Asked() == "start") throw new DrillException("crash drill: a failure before the splash");
    }

    /// <summary>Adds the drill to <paramref name="runtime"/> when one of the key's drills is asked for; otherwise returns null.</summary>
    public static CrashDrill? Register(Runtime runtime)
    {
        string? drill = Asked();
        if (drill is not ("worker" or "frame")) return null;
        CrashDrill system = runtime.GetSystem<CrashDrill>();
        system._drill = drill;
        Log.Info($"Crash drill: {DrillKey} makes the {drill} thread fail.");
        return system;
    }

    public override void Update()
    {
        if (!Runtime.Input.WasPressed(DrillKey)) return;
        Log.Info($"Crash drill: the {_drill} thread fails now.");
        if (_drill == "worker")
            new Thread(() => throw new DrillException("crash drill: a failure on a worker thread")) { Name = "Crash drill", IsBackground = true }.Start();
        else _due = true;
    }

    /// <summary>Called by the program after each frame (after its save), where nothing of the engine catches: throws when the frame drill is due.</summary>
    public void AfterFrame()
    {
        if (!_due) return;
        _due = false;
        Runtime.Store.SetInt(MarkKey, 1);
        throw new DrillException("crash drill: a failure on the frame thread");
    }
}
