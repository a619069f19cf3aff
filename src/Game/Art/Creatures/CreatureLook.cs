using Quarry.Engine;

namespace Quarry.Game.Art;

/// <summary>
/// Everything one kind of creature looks and sounds like: its rig, how it moves, its voice, and the clips,
/// state machine and sounds made from them. Made once and shared by every creature of the kind.
/// </summary>
public sealed class CreatureLook
{
    /// <summary>All creature parts are coloured by their vertices under this one lit material.</summary>
    public static readonly Material Material = new(Colour.White) { Name = "Creature" };

    private readonly Lazy<Aabb> _bounds;
    private readonly Lazy<AnimatorController> _controller;
    private readonly Lazy<CreatureSoundSet> _sounds;
    private readonly Dictionary<float, PlayerClips> _playerClips = new();

    public CreatureLook(string name, RigDesign rig, Skeleton skeleton, Gait gait, Voice voice)
    {
        Name = name;
        Rig = rig.Finish();
        Skeleton = skeleton;
        Gait = gait;
        Voice = voice;
        _bounds = new Lazy<Aabb>(rig.RestBounds);
        _controller = new Lazy<AnimatorController>(() => CreaturePoses.Controller(name,
            CreaturePoses.Idle(skeleton, gait), CreaturePoses.Walk(skeleton, gait), CreaturePoses.Run(skeleton, gait),
            CreaturePoses.Attack(skeleton, gait, withBite: true), CreaturePoses.Death(skeleton, gait)));
        _sounds = new Lazy<CreatureSoundSet>(() => CreatureSounds.Make(name, voice));
    }

    public string Name { get; }
    public RigDesign Rig { get; }
    public Skeleton Skeleton { get; }
    public Gait Gait { get; }
    public Voice Voice { get; }

    /// <summary>The box round the creature standing at rest, on its object's space.</summary>
    public Aabb Bounds => _bounds.Value;

    /// <summary>The hunted dinosaur's state machine, its bite calling <c>DamagePlayer</c>.</summary>
    public AnimatorController Controller => _controller.Value;

    public CreatureSoundSet Sounds => _sounds.Value;

    /// <summary>
    /// The clips for a clip player ("Idle1", "Idle2", "Walk", "Run", "Attack", "Death"; the bite calls nothing),
    /// the run made to match <paramref name="runSpeed"/> metres a second when it plays at 1.5 times its speed.
    /// </summary>
    public PlayerClips ClipsFor(float runSpeed)
    {
        lock (_playerClips)
        {
            if (_playerClips.TryGetValue(runSpeed, out PlayerClips? made)) return made;
            // the run cycle is set for the hunted dinosaur's 6 m/s; the stride stays the same at other speeds
            float cycle = Gait.RunCycle * 6f / runSpeed * 1.5f;
            made = new PlayerClips(
                CreaturePoses.Idle(Skeleton, Gait, "Idle1"), CreaturePoses.Look(Skeleton, Gait), CreaturePoses.Walk(Skeleton, Gait),
                CreaturePoses.Run(Skeleton, Gait, "Run", cycle), CreaturePoses.Attack(Skeleton, Gait, withBite: false), CreaturePoses.Death(Skeleton, Gait));
            _playerClips[runSpeed] = made;
            return made;
        }
    }

    /// <summary>Puts the rig's joints and parts under <paramref name="root"/>.</summary>
    public void BuildRig(SceneObject root) => Rig.Build(root, Material);
}

/// <summary>The clips a clip player plays by name.</summary>
public sealed record PlayerClips(PoseClip Idle1, PoseClip Idle2, PoseClip Walk, PoseClip Run, PoseClip Attack, PoseClip Death)
{
    /// <summary>Gives every clip to <paramref name="player"/> under its name.</summary>
    public void AddTo(ClipPlayer player)
    {
        player.AddClip(Idle1);
        player.AddClip(Idle2);
        player.AddClip(Walk);
        player.AddClip(Run);
        player.AddClip(Attack);
        player.AddClip(Death);
    }
}
