using System.Collections;
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Hunt;
using Quarry.Game.Language;
using Quarry.Game.Play;

namespace Quarry.Game.Creatures;

/// <summary>What the hunt's creatures share: their texts and colours, finding the hunt's objects, the shot message.</summary>
public static class CreatureCommon
{
    /// <summary>
    /// One frame of the walk-and-rest round between points that the beast and the other animals share with
    /// the hunted dinosaur's patrol: walk to the goal while the timer is above 10 (it grows by half the
    /// walking time), rest there until it drains below 10, then draw the next goal. Exactly at the arrival
    /// distance nothing happens. A goal the scene lacks makes it draw another.
    /// </summary>
    public static void Wander(Behaviour self, IWanderer moves, NavAgent? agent, SceneObject?[] points, ref int index,
        ref float animTime, int pointCount, float arrival, float dt, GameRandom random)
    {
        SceneObject? goal = index >= 0 && index < points.Length ? points[index] : null;
        if (goal == null)
        {
            index = random.Range(0, pointCount);
            return;
        }
        float d = Vector3.Distance(self.Transform.Position, goal.Transform.Position);
        if (d > arrival && animTime > 10f)
        {
            agent?.SetDestination(goal.Transform.Position);
            moves.walk();
            animTime += dt * 0.5f;
        }
        else if (d < arrival && animTime > 10f)
        {
            agent?.SetDestination(self.Transform.Position);
            animTime -= dt;
            moves.Idle1();
        }
        else if (animTime < 10f && d != arrival)
        {
            // still on its way with the timer low, it draws a new goal every frame until the timer is back up
            animTime += dt * 0.5f;
            index = random.Range(0, pointCount);
            moves.walk();
            SceneObject? next = index < points.Length ? points[index] : null;
            if (next != null) agent?.SetDestination(next.Transform.Position);
        }
    }

    /// <summary>The yellow of a body shot.</summary>
    public static readonly Colour Yellow = new(1f, 235f / 255f, 4f / 255f, 1f);

    public static readonly Colour Red = new(1f, 0f, 0f, 1f);
    public static readonly Colour White = new(1f, 1f, 1f, 1f);
    public static readonly Colour Green = new(0f, 1f, 0f, 1f);

    /// <summary>The string tables' keys of the shot messages of a hunted dinosaur's kill.</summary>
    public const string BodyShotText = "hunt.shot.body", HeadShotText = "hunt.shot.head";

    /// <summary>The key of the reproach for shooting an animal the player was not sent for.</summary>
    public const string WrongAnimalText = "hunt.shot.wrong";

    /// <summary>The keys of the words that float up from a beast's or a survival dinosaur's kill.</summary>
    public const string FloatingHeadShot = "hunt.shot.beast.head", FloatingBodyShot = "hunt.shot.beast.body";

    /// <summary>The text of <paramref name="key"/> in the language the player reads.</summary>
    public static string Words(Runtime runtime, string key) => GameStrings.For(runtime).Get(key);

    public static SceneObject? FindCamera() => SceneObject.FindWithTag(Camera.MainCameraTag);

    /// <summary>A random number from <paramref name="min"/> to <paramref name="max"/> with both ends possible.</summary>
    public static float RangeInclusive(GameRandom random, float min, float max) =>
        min + (max - min) * ((random.NextUInt() >> 8) / 16777215f);

    /// <summary>
    /// The scene's points named <paramref name="prefix"/>1 to <paramref name="prefix"/><paramref name="count"/>.
    /// A missing one stays empty (the creature then does not walk to it) and is logged once.
    /// </summary>
    public static SceneObject[] NamedPoints(string prefix, int count, string who)
    {
        var points = new SceneObject[count];
        int missing = 0;
        for (int i = 0; i < count; i++)
        {
            SceneObject? p = SceneObject.Find(prefix + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (p == null) missing++;
            else points[i] = p;
        }
        if (missing > 0)
            Log.Error($"{who}: the scene lacks {missing} of the points {prefix}1 to {prefix}{count}; the creature does not walk to those.");
        return points;
    }

    /// <summary>Turns <paramref name="body"/> about the vertical to face <paramref name="target"/>, so it stays on its feet.</summary>
    public static void FaceFlat(Transform body, Vector3 target)
    {
        Vector3 to = target - body.Position;
        if (to.X * to.X + to.Z * to.Z < 1e-6f) return;
        body.Rotation = Maths.Euler(0f, MathF.Atan2(to.X, to.Z) * Maths.Rad2Deg, 0f);
    }

    /// <summary>
    /// The hunt screen's shot message: shown with <paramref name="text"/> in <paramref name="colour"/>, hidden
    /// 1.5 seconds of real time later, so it goes on time in slow motion and in the pause. A later kill's
    /// message replaces this one, and this routine still hides it at its own time.
    /// </summary>
    public static IEnumerator ShotMessage(string text, Colour colour)
    {
        Text? message = HuntState.Current?.ShotText;
        if (message != null)
        {
            message.SceneObject.SetActive(true);
            message.Content = text;
            message.Colour = colour;
        }
        yield return Wait.RealSeconds(1.5f);
        if (message != null && !message.SceneObject.IsDestroyed) message.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Sets a floating text template's words and colour, then places a copy of it at <paramref name="position"/>;
    /// the copy rises and goes by itself. The template keeps the words and colour last set.
    /// </summary>
    public static void FloatText(Text? template, string words, Colour colour, Vector3 position, Quaternion facing)
    {
        if (template == null) return;
        template.Content = words;
        template.Colour = colour;
        SceneObject.Copy(template.SceneObject, position, facing);
    }

    /// <summary>Plays a clip of a clip player by name at <paramref name="speed"/>, fading from what played; one that plays already goes on.</summary>
    internal static void PlayClip(ClipPlayer? player, string clip, float speed = 1f, float fade = 0.2f)
    {
        if (player == null) return;
        if (player.GetState(clip) is { } state) state.Speed = speed;
        player.CrossFade(clip, fade);
    }

    /// <summary>Plays the source's own clip unless something plays already (a source with no clip stays silent).</summary>
    internal static void PlayIfSilent(SoundSource? audio)
    {
        if (audio != null && !audio.IsPlaying && audio.Clip != null) audio.Play();
    }

    /// <summary>
    /// The blood of a wound where a shot struck <paramref name="creature"/>: a copy of <paramref name="blood"/>
    /// at <paramref name="point"/> bursting out along <paramref name="outward"/>, its drops falling to the
    /// creature's feet. A creature bleeds once a frame however many pellets of one shot strike it;
    /// <paramref name="bledFrame"/> keeps the frame it last bled in.
    /// </summary>
    internal static void Bleed(Behaviour creature, SceneObject? blood, Vector3 point, Vector3 outward, ref long bledFrame)
    {
        long frame = creature.SceneObject.Runtime.Clock.FrameCount;
        if (blood == null || frame == bledFrame) return;
        bledFrame = frame;
        SceneObject copy = SceneObject.Copy(blood, point, Quaternion.Identity);
        copy.GetComponent<Art.BloodSpurt>()?.Wound(outward, point.Y - creature.Transform.Position.Y);
    }

    /// <summary>
    /// The bite of <paramref name="biter"/>: the running hunt takes it (as far as its difficulty lets it), and the
    /// player is told where it came from.
    /// </summary>
    internal static void Bite(Behaviour biter, float damage)
    {
        // a bite that does not land (the player already down, or another camera on the screen) is no news for the captions and the compass
        if (HuntState.Current?.Bite(damage) != true) return;
        biter.SceneObject.Runtime.GetSystem<HuntEvents>().Heard(new SoundCue(SoundCueKind.Bite, biter.Transform.Position, CreatureSigns.SpeciesOf(biter)));
    }

    /// <summary>How long a fallen creature lies where it fell before it goes: long enough to walk up to it.</summary>
    public const float CarcassSeconds = 60f;
}

/// <summary>The two moves of a creature's walk-and-rest round.</summary>
public interface IWanderer
{
    void walk();
    void Idle1();
}
