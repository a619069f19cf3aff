using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Creatures;
using Quarry.Game.Kit;

namespace Quarry.Game.Hunt;

/// <summary>
/// The hunt screen's warning that a poacher has spotted the player (he has called out, and is after him):
/// a word under the crosshair and an arc round it pointing the way to the nearest such poacher, turning
/// with the view. Both go when nobody is after the player any more.
/// </summary>
public sealed class SpottedIndicator : Behaviour
{
    /// <summary>The string tables' key of the word under the crosshair.</summary>
    public const string Word = "hunt.spotted";

    /// <summary>How wide the arc is, degrees of the ring round the crosshair.</summary>
    public const float ArcDegrees = 46f;

    /// <summary>A slice of a ring round the crosshair (filled radially), and the word.</summary>
    public Image? arc;
    public Text? label;

    public NPCRegistry? registry;

    /// <summary>The way to the nearest poacher after the player, degrees clockwise from straight ahead (NaN: none).</summary>
    public float Bearing { get; private set; } = float.NaN;

    protected override void OnFirstFrame()
    {
        registry ??= SceneObject.Find(NPCRegistry.ObjectName)?.GetComponent<NPCRegistry>();
        Show(false);
    }

    protected override void OnUpdate()
    {
        Transform? eye = Camera.Main?.Transform;
        AI? nearest = null;
        if (registry != null && eye != null)
        {
            float best = float.MaxValue;
            List<AI> people = registry.Npcs;
            for (int i = 0; i < people.Count; i++)
            {
                AI person = people[i];
                if (!person.HasSpottedPlayer) continue;
                float d = Vector3.DistanceSquared(person.Transform.Position, eye.Position);
                if (d >= best) continue;
                best = d;
                nearest = person;
            }
        }
        if (nearest == null || eye == null)
        {
            Bearing = float.NaN;
            Show(false);
            return;
        }
        Bearing = BearingOf(eye, nearest.Transform.Position);
        Show(true);
        if (arc != null)
        {
            arc.FillStartAngle = Bearing - ArcDegrees * 0.5f;
            float pulse = 0.65f + 0.35f * MathF.Sin(Clock.RealTime * 9f);
            arc.Colour = arc.Colour.WithAlpha(pulse);
        }
    }

    /// <summary>Where <paramref name="point"/> lies seen from <paramref name="eye"/> over the ground: degrees clockwise from straight ahead, -180 to 180.</summary>
    public static float BearingOf(Transform eye, Vector3 point)
    {
        Vector3 to = point - eye.Position, ahead = eye.Forward;
        float heading = MathF.Atan2(ahead.X, ahead.Z), toward = MathF.Atan2(to.X, to.Z);
        return Maths.DeltaAngle(heading * Maths.Rad2Deg, toward * Maths.Rad2Deg);
    }

    private void Show(bool shown)
    {
        if (arc != null) arc.Enabled = shown;
        if (label != null) label.Enabled = shown;
    }
}
