using System.Collections;
using System.Globalization;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Language;
using Quarry.Game.Play;

namespace Quarry.Game.Hunt;

/// <summary>Of the hunt controller's work, the opening cut-scene: the camera turned to its set, the objective typed a character at a time, the hunt button; and the main camera's masks around it and around a bullet-camera shot.</summary>
internal sealed class CutScene(GameManager hunt) : HuntPart(hunt)
{
    internal Routine? _typing;

    /// <summary>The objective is being typed: a key or a click writes it out at once.</summary>
    public bool Typing => _typing != null;

    internal string objectiveStr = "";

    internal Camera? _mainCamera;

    internal int _normalCameraMask = ~0;

    /// <summary>What the level message says (in the language the player reads): which level could not be set up, and what to do.</summary>
    public static string UnplayableLevelLine(Strings strings, int levelno) => strings.Format("hunt.unplayable.line", levelno);

    /// <summary>
    /// The level's objective: how many of the species to kill in how many seconds ("击败 3 T-Rex 在 120 秒内..." as the
    /// game was designed, "Kill 3 T-Rex in 120 seconds..." in English).
    /// </summary>
    public static string Objective(Strings strings, int targets, string speciesText, float seconds) =>
        strings.Format("hunt.objective", targets, GameStrings.SpeciesName(strings, speciesText), seconds);

    /// <summary>Turns the view to the cut-scene and starts typing the level's objective.</summary>
    public void StartCutScene()
    {
        Camera? main = MainCamera();
        if (main != null)
        {
            _normalCameraMask = main.CullingMask;
            main.CullingMask = Hunt.layers;
        }
        Hunt.cutScenePanel?.SetActive(true);
        Hunt.cutSceneObj?.SetActive(true);
        Hunt.cutSceneDinoToOn?.SetActive(true);
        Hunt.huntButton?.SetActive(false);
        if (Hunt.levelUnplayable)
        {
            if (Hunt.objectiveText != null) Hunt.objectiveText.Content = "";
            if (Hunt.unplayableLevelText != null) Hunt.unplayableLevelText.Content = UnplayableLevelLine(GameStrings.For(Runtime), MenuChoice.Levelno);
            Hunt.unplayableLevelPanel?.SetActive(true);
            return;
        }
        Levels level = Hunt.Spawner.CurrentLevel;
        objectiveStr = Objective(GameStrings.For(Runtime), level.targetDinos, Hunt.AnimalSelected, level.levelTimer);
        if (Hunt.objectiveText != null) Hunt.objectiveText.Content = objectiveStr;
        _typing = StartRoutine(PlayText(2f, 0.1f));
    }

    /// <summary>Types the objective a character at a time, then shows the hunt button.</summary>
    public IEnumerator PlayText(float delay, float speed)
    {
        if (Hunt.objectiveText != null) Hunt.objectiveText.Content = "";
        // each wait runs to a time measured from the start, so frame lengths do not add up along the line
        double due = Clock.TimeExact + delay;
        yield return Wait.Seconds((float)(due - Clock.TimeExact));
        for (int i = 0; i < objectiveStr.Length; i++)
        {
            if (Hunt.objectiveText != null) Hunt.objectiveText.Content = objectiveStr.Substring(0, i + 1);
            due += speed;
            yield return Wait.Seconds((float)(due - Clock.TimeExact));
        }
        due += 1f;
        yield return Wait.Seconds((float)(due - Clock.TimeExact));
        Hunt.huntButton?.SetActive(true);
        _typing = null;
    }

    /// <summary>
    /// A key or a click during the typing: the objective stands written out and the hunt button comes at
    /// once, so a player who has read it (or restarts the level) need not sit through the typing again.
    /// </summary>
    public void FinishObjective()
    {
        if (_typing == null) return;
        StopRoutine(_typing);
        _typing = null;
        if (Hunt.objectiveText != null) Hunt.objectiveText.Content = objectiveStr;
        Hunt.huntButton?.SetActive(true);
    }

    internal Camera? MainCamera()
    {
        if (_mainCamera is { IsDestroyed: false }) return _mainCamera;
        _mainCamera = null;
        if (Hunt.Player != null)
        {
            List<Camera> cameras = Hunt.Player.GetComponentsInChildren<Camera>(includeInactive: true);
            foreach (Camera c in cameras)
                if (c.SceneObject.CompareTag(Camera.MainCameraTag)) { _mainCamera = c; break; }
        }
        _mainCamera ??= Camera.Main;
        return _mainCamera;
    }

    /// <summary>
    /// The main camera's mask in play. The player kit's camera settings will say which of its one- and
    /// two-camera masks that is; until the kit offers them, it is the mask the camera had before the cut-scene.
    /// </summary>
    /// <summary>The kit's play mask for the main camera (one- or two-camera set-up); without the kit's settings, the mask it had before the cut-scene.</summary>
    internal int NormalCameraMask() => Hunt.camSettings?.NormalMask ?? _normalCameraMask;

    /// <summary>Gives the main camera its play mask back after a bullet-camera shot, <paramref name="delay"/> seconds later.</summary>
    public IEnumerator EnableMainCameraAfterActionCam(int delay)
    {
        yield return Wait.Seconds(delay);
        Camera? main = MainCamera();
        if (main != null) main.CullingMask = NormalCameraMask();
    }
}
