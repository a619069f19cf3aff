using Quarry.Engine;

namespace Quarry.Game.Scenes;

/// <summary>
/// What the developer assembly (Quarry.Developer.dll) adds to a run: the developer scenes, the hunt's scripted
/// aids and the test hooks. The executable loads that assembly only when a switch or QUARRY_TEST_HOOKS asks for
/// it, and finds this by its type; the game itself never needs it.
/// </summary>
public interface IDeveloperRun
{
    /// <summary>First of all, before the splash: the test hooks' crash drill may fail the game here.</summary>
    void BeforeTheSplash();

    /// <summary>After each frame of the window: the test hooks' crash drill may fail it here.</summary>
    void AfterFrame();

    /// <summary>Takes the developer switches of the command line (with their values); an error line for a bad one, else null.</summary>
    string? Parse(IReadOnlyList<string> switches);

    /// <summary>The scene a developer switch asked for (--scene demo, range, ...), or null.</summary>
    string? Scene { get; }

    /// <summary>What the hunt scenes add in this run.</summary>
    HuntSceneOptions HuntOptions { get; }

    /// <summary>Registers the developer scenes and the test hooks.</summary>
    void Register(Runtime runtime);
}
