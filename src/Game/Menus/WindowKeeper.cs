using Quarry.Engine;
using Quarry.Game.Catalogue;

namespace Quarry.Game.Menus;

/// <summary>
/// Keeps the window as the player leaves it: when the display's wishes change after the game has opened
/// (the settings panel, or F11 for full screen, in any scene), they are stored for the next start. What
/// the window opened with is not stored, so a size asked for on the command line stays with that run.
/// </summary>
public sealed class WindowKeeper : Behaviour
{
    private int _seen = -1;

    /// <summary>Makes the keeper on an object of its own that outlives every scene.</summary>
    public static void Create()
    {
        var keeper = new SceneObject("Window Keeper");
        keeper.AddComponent<WindowKeeper>();
        keeper.SurviveSceneLoads();
    }

    protected override void OnFirstFrame() => _seen = Runtime.GetSystem<Display>().Version;

    protected override void OnUpdate()
    {
        Display display = Runtime.GetSystem<Display>();
        if (_seen < 0 || display.Version == _seen) return;
        _seen = display.Version;
        GameSettings.SaveWindow(display, Runtime.Store);
    }
}
