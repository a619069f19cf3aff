using Quarry.Engine;
using Quarry.Game.Catalogue;

namespace Quarry.Game.Art;

/// <summary>
/// The menu's sounds, made from the synthesised ones: each species roars at a pitch of its own (the same
/// samples played at another rate: the giants lower, the raptor a shriek), and the button sounds are
/// the click at three pitches.
/// </summary>
public static class MenuSounds
{
    /// <summary>How fast each species' roar is played against the plain one, in catalogue order.</summary>
    public static readonly float[] RoarPitch = { 1.15f, 0.9f, 0.85f, 1.25f, 0.74f, 1.05f, 1.65f, 0.68f };

    private static readonly Lazy<SoundClip>[] Roars = MakeRoars();
    private static readonly Lazy<SoundClip> BackClip = new(() => Repitched(Synth.Click, "Back", 0.7f));
    private static readonly Lazy<SoundClip> SlideClip = new(() => Repitched(Synth.Click, "Slide", 1.45f));
    private static readonly Lazy<SoundClip> SwayClip = new(() => Repitched(Synth.Footstep, "Gun sway", 1.6f));

    public static SoundClip Roar(int speciesIndex) => Roars[speciesIndex].Value;
    public static SoundClip Next => Synth.Click;
    public static SoundClip Back => BackClip.Value;
    public static SoundClip Slide => SlideClip.Value;
    public static SoundClip GunSway => SwayClip.Value;

    private static Lazy<SoundClip>[] MakeRoars()
    {
        var roars = new Lazy<SoundClip>[RoarPitch.Length];
        for (int i = 0; i < roars.Length; i++)
        {
            int index = i;
            roars[i] = new Lazy<SoundClip>(() => Repitched(Synth.Roar, $"Roar {GameCatalogue.Species[index].Text}", RoarPitch[index]), LazyThreadSafetyMode.ExecutionAndPublication);
        }
        return roars;
    }

    /// <summary>The clip's samples told to play at <paramref name="pitch"/> times its rate: higher and shorter, or lower and longer.</summary>
    public static SoundClip Repitched(SoundClip clip, string name, float pitch) =>
        new(name, clip.Pcm16.ToArray(), clip.Channels, (int)MathF.Round(clip.SampleRate * pitch));
}
