using Quarry.Engine;

namespace Quarry.Game.Creatures;

/// <summary>Picks a creature's sound by what it is doing; its animation data sets the three flags.</summary>
public class AudioManager : Behaviour
{
    public bool Attack, Run, Walk;
    public SoundSource? Audio;
    public SoundClip? WalkSound, RunSound, AttackSound;

    protected override void OnFirstFrame()
    {
        Walk = false;
        Attack = false;
        Run = false;
        if (Audio?.Clip != null) Audio.Play();
    }

    /// <summary>Makes the clip of the busiest activity the source's clip: attack over run over walk. Playback is left as it is.</summary>
    public void AnimalSounds()
    {
        if (Audio == null) return;
        if (Attack) Audio.Clip = AttackSound;
        else if (Run) Audio.Clip = RunSound;
        else if (Walk) Audio.Clip = WalkSound;
    }
}
