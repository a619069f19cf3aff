/*
 * Measures one headless frame of a crowd of walking, animated creatures. Setup bakes the ground,
 * builds a rig, agent and wandering behaviour per creature, then runs frames until the scene is in
 * motion and throws if it is not. The benchmark method goes on stepping that same host, so each
 * measured frame starts from the state the last one left. The part paths serve both as the scene
 * hierarchy and as the clips' joint names, so the two must stay in step.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarry.Engine;

namespace Quarry.Bench;

/// <summary>A hunt's population of animated creatures: agents with a state machine each on a rig of parts.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class AnimationBenchmarks
{
    /// <summary>
    /// A parent must come before its children, since Setup looks up the parent of each path among
    /// the objects already made.
    /// </summary>
    private static readonly string[] Parts =
    {
        "Body", "Body/Neck", "Body/Neck/Head", "Body/Neck/Head/Jaw", "Body/Tail1", "Body/Tail1/Tail2", "Body/Tail1/Tail2/Tail3",
        "Body/LegL", "Body/LegL/ShinL", "Body/LegR", "Body/LegR/ShinR", "Body/ArmL", "Body/ArmR",
    };

    private HeadlessHost _host = null!;

    [Params(50)]
    public int Creatures;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        NavSurface surface = BenchWorld.Surface(BenchWorld.Ground());
        _host.Runtime.GetSystem<NavigationSystem>().SetSurface(surface);
        AnimatorController controller = Controller();
        var random = new GameRandom(5);
        for (int i = 0; i < Creatures; i++)
        {
            var root = new SceneObject($"dino {i}");
            root.Transform.Position = BenchWorld.RandomPoint(surface, random);
            var model = new SceneObject("Model", root);
            foreach (string path in Parts)
            {
                // "Body/Neck/Head" becomes "Head" under "Body/Neck". "Body" has no slash, so the
                // index is -1: it hangs on the model, and slash + 1 = 0 keeps its whole name.
                int slash = path.LastIndexOf('/');
                SceneObject parent = slash < 0 ? model : model.FindChild(path[..slash])!;
                _ = new SceneObject(path[(slash + 1)..], parent);
            }
            model.AddComponent<Animator>().Controller = controller;
            var agent = root.AddComponent<NavAgent>();
            // Speeds cycle through 2, 4 and 6. Wanderer asks for "Run" only above a squared speed
            // of 4, so the mix exercises more than one state.
            agent.Speed = 2f + (i % 3) * 2f;
            agent.Radius = 1.5f;
            root.AddComponent<Wanderer>();
        }
        // Wanderers pick their first destination in their first frame, so the check for moving
        // agents only makes sense after some frames have run.
        _host.RunFrames(120);
        BenchWorld.CheckWalking(_host.Runtime.GetSystem<NavigationSystem>());
        if (_host.Runtime.GetSystem<AnimationSystem>().Count != Creatures) throw new InvalidOperationException("the animators do not run");
    }

    private static AnimatorController Controller()
    {
        var c = new AnimatorController("dino");
        c.AddTrigger("Idle").AddTrigger("Walk").AddTrigger("Run").AddTrigger("Attack").AddTrigger("Death");
        // Pace scales the swing: "Run" turns a joint by 20 at a quarter of the clip, "Idle" by 3.
        // First and last keys are equal, so a loop closes without a jump.
        foreach (var (name, pace) in new[] { ("Idle", 0.3f), ("Walk", 1f), ("Run", 2f), ("Attack", 1.5f), ("Death", 0.5f) })
        {
            var clip = new PoseClip(name, ClipWrap.Loop, 1f);
            foreach (string part in Parts)
                clip.Joint(part).Euler(0f, 0f, 0f, 0f).Euler(0.25f, 10f * pace, 5f, 0f).Euler(0.5f, 0f, -5f * pace, 0f).Euler(0.75f, -10f * pace, 0f, 2f).Euler(1f, 0f, 0f, 0f);
            clip.Joint("Body").Position(0f, Vector3.Zero).Position(0.5f, new Vector3(0f, 0.1f * pace, 0f)).Position(1f, Vector3.Zero);
            clip.AddEvent(0.25f, "Step").AddEvent(0.75f, "Step");
            AnimatorState s = c.AddState(name, clip, loop: name != "Death");
            // Trigger and state share one name, which lets Wanderer use a single string both to
            // test the state and to request it.
            c.AddTransitionFromAnyState(s, 0.25f).WhenTrigger(name);
        }
        return c;
    }

    /// <summary>One whole frame: the creatures' behaviours, their agents and their animators.</summary>
    [Benchmark]
    public void FrameOfCreatures() => _host.RunFrame();
}
