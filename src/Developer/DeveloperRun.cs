/*
 * Turns the developer switches of the command line into settings and applies them when the run is
 * set up. Parse gathers them into the fields, Scene and HuntOptions expose part of the result, and
 * Register hands the rest to the developer scenes and systems. Parse therefore has to run before
 * Register, which passes on the values as they stand at that moment. AfterFrame relies on Register
 * in turn, and does nothing until a drill is held.
 */
using System.Globalization;
using Quarry.Developer.Scenes;
using Quarry.Developer.Scripted;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Scenes;

namespace Quarry.Developer;

/// <summary>The developer switches of the command line, and what they add to the run.</summary>
public sealed class DeveloperRun : IDeveloperRun
{
    /// <summary>
    /// Replaced by a changed copy for each switch, so several hunt switches on one command line add
    /// up.
    /// </summary>
    private HuntAids _aids = new();
    /// <summary>
    /// Null before Register, and afterwards too if no drill is returned.
    /// </summary>
    private CrashDrill? _drill;
    private bool _tour;
    private RangeStart _range = new();
    private bool _noReflections;

    /// <summary>
    /// Null when no --scene was given or its name was refused; if the switch is repeated, the last
    /// one counts.
    /// </summary>
    public string? Scene { get; private set; }

    /// <summary>
    /// Worked out at each read, so reading it before Parse gives only the defaults.
    /// </summary>
    public HuntSceneOptions HuntOptions => _aids.ToOptions();

    /// <summary>
    /// Returns null on success, or a message for the first switch it refuses. Parsing stops there,
    /// but the switches before it have already taken effect.
    /// </summary>
    public string? Parse(IReadOnlyList<string> switches)
    {
        for (int i = 0; i < switches.Count; i++)
        {
            string a = switches[i];
            // Moves the loop's own index on, so a value is not read again as a switch: for
            // "--scene range --tour", i goes from 0 to 1 here and the loop then steps to 2.
            // Whatever follows is taken as the value, so "--scene --tour" reports an unknown scene
            // '--tour'. At the end of the list it gives null, which the callers refuse.
            string? Next() => i + 1 < switches.Count ? switches[++i] : null;
            switch (a)
            {
                case "--scene":
                    string? scene = Next();
                    Scene = scene switch
                    {
                        "demo" => SceneNames.Demo,
                        "render-check" => SceneNames.RenderCheck,
                        "range" => SceneNames.Range,
                        SceneNames.Creatures => SceneNames.Creatures,
                        _ => null,
                    };
                    if (Scene == null) return $"unknown scene '{scene}'";
                    break;
                case "--auto-hunt": _aids = _aids with { AutoHunt = true }; break;
                case "--tour": _tour = true; break;
                case "--range-scope": _range = _range with { Scoped = true }; break;
                // a staged shot, a staged charge or a panel brought up: the hunt starts by itself first
                case "--stage-bullet-shot": _aids = _aids with { AutoHunt = true, StageBulletShot = true }; break;
                case "--stage-beast": _aids = _aids with { AutoHunt = true, StageBeast = true }; break;
                case "--hunt-panel":
                    string? panel = Next();
                    // The match is exact, including upper and lower case.
                    if (panel == null || Array.IndexOf(PanelPreview.PanelNames, panel) < 0) return $"unknown hunt panel '{panel}'";
                    _aids = _aids with { AutoHunt = true, ShowPanel = panel };
                    break;
                case "--stage-people":
                    string? people = Next();
                    if (people == null || Array.IndexOf(PeopleStage.Kinds, people) < 0) return $"unknown people to stage '{people}' (ranger or poacher)";
                    _aids = _aids with { AutoHunt = true, StagePeople = people };
                    break;
                case "--sight-guides": _aids = _aids with { SightGuides = true }; break;
                case "--view-water": _aids = _aids with { AutoHunt = true, ViewWater = true }; break;
                case "--no-reflections": _noReflections = true; break;
                case "--range-weapon":
                    // TryParse also fails on a missing value, so null, text, -1 and 9 all end in
                    // the same message.
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int slot) || slot is < 0 or > 8)
                        return "--range-weapon needs a slot from 0 to 8";
                    _range = _range with { Weapon = slot };
                    break;
                default:
                    return $"unknown argument '{a}'";
            }
        }
        return null;
    }

    public void Register(Runtime runtime)
    {
        // The scenes are registered whichever one was chosen; Scene only names the one asked for.
        DemoScene.Register(runtime, _tour);
        RenderCheckScene.Register(runtime);
        FiringRange.Register(runtime, _range);
        CreatureShowcase.Register(runtime);
        TestHooks.Register(runtime); // off unless QUARRY_TEST_HOOKS=1
        _drill = CrashDrill.Register(runtime);
        // The reflection system is touched only when the switch was given; otherwise its own
        // setting stands.
        if (_noReflections) runtime.GetSystem<ReflectionSwitch>().On = false;
    }

    public void BeforeTheSplash() => CrashDrill.BeforeTheSplash();

    public void AfterFrame() => _drill?.AfterFrame();
}
