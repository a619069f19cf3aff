using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Art;

namespace Quarry.Game.Creatures;

/// <summary>What a mark on the ground is: blood, or the print of a three-toed or a round foot.</summary>
public enum MarkKind
{
    Blood,
    ThreeToed,
    Round,
}

/// <summary>One mark on the ground: its kind, where it lies, which way it points, how large it is and when it was made.</summary>
public readonly record struct TrackMark(MarkKind Kind, Vector3 At, float Yaw, float Size, float Made);

/// <summary>
/// The marks the hunt's dinosaurs leave on the ground: their footprints and the blood of their wounds. They
/// are flat decals laid on the terrain in a few prop batches, so they cost a handful of draws however many
/// there are, and only those near the camera are drawn. Each kind of mark keeps its batches by the age of
/// the marks in them: the marks of one batch were made within a few seconds of each other, and the batch
/// fades as a whole by changing its material, so fading uploads nothing. Blood lasts a minute, a print a
/// little less. The count is capped: when a batch is full the oldest batch of that kind goes early, so a
/// long hunt keeps its newest marks and never more than <see cref="MaxMarks"/>.
/// </summary>
public sealed class Tracks : Behaviour
{
    /// <summary>Seconds a mark lasts, and the last seconds over which it fades out.</summary>
    public const float BloodSeconds = 60f, PrintSeconds = 45f, FadeSeconds = 15f;

    /// <summary>Batches of each kind, and the marks a batch holds.</summary>
    public const int BatchesPerKind = 6, MarksPerBatch = 48;

    /// <summary>The most marks there can be on the ground at once.</summary>
    public const int MaxMarks = 3 * BatchesPerKind * MarksPerBatch;

    /// <summary>Marks farther than this from the camera are not drawn.</summary>
    public const float DrawDistance = 60f;

    /// <summary>How often a batch that took new marks sends them to be drawn: the batch is uploaded at most this often.</summary>
    public const float UploadEvery = 0.25f;

    /// <summary>How far above the ground a mark lies, along the ground's normal, so it does not flicker into it.</summary>
    public const float Lift = 0.06f;

    /// <summary>The ground the marks lie on (the hunt scene's terrain); without it a mark lies at the height it is given.</summary>
    public Heightfield? ground;

    private static readonly Colour BloodColour = new(0.55f, 0.03f, 0.02f, 0.92f);
    private static readonly Colour PrintColour = new(0.16f, 0.11f, 0.07f, 0.55f);

    private Batch[] _batches = Array.Empty<Batch>();
    private int _count;

    private sealed class Batch
    {
        public required MarkKind Kind;
        public required PropBatch Props;
        public required Material Material;
        public required Colour Colour;
        public readonly TrackMark[] Marks = new TrackMark[MarksPerBatch];
        public int Count;
        public float Opened = float.NegativeInfinity;
        public float Newest = float.NegativeInfinity;
        public bool Dirty;
        public float UploadDue;
    }

    /// <summary>Marks on the ground now.</summary>
    public int Count => _count;

    /// <summary>Seconds a mark of <paramref name="kind"/> lasts.</summary>
    public static float Lifetime(MarkKind kind) => kind == MarkKind.Blood ? BloodSeconds : PrintSeconds;

    /// <summary>How visible a mark of <paramref name="kind"/> is at <paramref name="age"/> seconds: 1 until it begins to fade, 0 once it has gone.</summary>
    public static float Visibility(MarkKind kind, float age) => Maths.Clamp01((Lifetime(kind) - age) / FadeSeconds);

    protected override void OnCreate()
    {
        MarkKind[] kinds = { MarkKind.Blood, MarkKind.ThreeToed, MarkKind.Round };
        _batches = new Batch[kinds.Length * BatchesPerKind];
        Mesh quad = MeshBuilder.Plane(1f, 1f);
        for (int k = 0; k < kinds.Length; k++)
        {
            MarkKind kind = kinds[k];
            Texture picture = kind switch
            {
                MarkKind.Blood => HuntAidPictures.Blood,
                MarkKind.ThreeToed => HuntAidPictures.ThreeToedPrint,
                _ => HuntAidPictures.RoundPrint,
            };
            Colour colour = kind == MarkKind.Blood ? BloodColour : PrintColour;
            for (int b = 0; b < BatchesPerKind; b++)
            {
                var o = new SceneObject($"{kind} Marks {b + 1}", SceneObject);
                PropBatch props = o.AddComponent<PropBatch>();
                props.Mesh = quad;
                props.DrawDistance = DrawDistance;
                props.EnsureCapacity(MarksPerBatch);
                // an empty batch stays out of the renderer's lists until it has marks to draw
                props.Enabled = false;
                var material = new Material(colour, picture) { Name = $"{kind} Marks", Transparent = true };
                props.Material = material;
                _batches[k * BatchesPerKind + b] = new Batch { Kind = kind, Props = props, Material = material, Colour = colour };
            }
        }
    }

    /// <summary>
    /// Lays a mark of <paramref name="kind"/> at <paramref name="at"/> (on the ground under it, when the ground
    /// is known), pointing along <paramref name="yaw"/> degrees, <paramref name="size"/> metres across.
    /// </summary>
    public void Lay(MarkKind kind, Vector3 at, float yaw, float size)
    {
        if (!(size > 0f) || !float.IsFinite(at.X) || !float.IsFinite(at.Z)) return;
        if (ground != null && ground.Contains(at.X, at.Z)) at.Y = ground.HeightAt(at.X, at.Z);
        float now = Clock.Time;
        Batch batch = Current(kind, now);
        batch.Marks[batch.Count++] = new TrackMark(kind, at, yaw, size, now);
        batch.Newest = now;
        _count++;
        if (!batch.Dirty)
        {
            batch.Dirty = true;
            batch.UploadDue = now + UploadEvery;
        }
    }

    /// <summary>The marks on the ground now, added to <paramref name="into"/> (oldest batches in no particular order).</summary>
    public void CopyMarks(List<TrackMark> into)
    {
        foreach (Batch b in _batches)
            for (int i = 0; i < b.Count; i++) into.Add(b.Marks[i]);
    }

    /// <summary>How visible the batch holding marks made at <paramref name="made"/> is drawn now (its material's share of its colour).</summary>
    public float DrawnVisibility(MarkKind kind, float made)
    {
        foreach (Batch b in _batches)
            if (b.Kind == kind && b.Count > 0 && made >= b.Opened && made <= b.Newest) return b.Material.Colour.A / b.Colour.A;
        return 0f;
    }

    /// <summary>
    /// The batch of <paramref name="kind"/> that takes marks made now: the one opened last, while it is young
    /// and has room; otherwise the oldest of the kind, emptied (its marks had gone, or go early to keep the cap).
    /// </summary>
    private Batch Current(MarkKind kind, float now)
    {
        float span = Lifetime(kind) / (BatchesPerKind - 1);
        Batch? newest = null, oldest = null;
        foreach (Batch b in _batches)
        {
            if (b.Kind != kind) continue;
            if (newest == null || b.Opened > newest.Opened) newest = b;
            if (oldest == null || b.Opened < oldest.Opened) oldest = b;
        }
        if (newest!.Count < MarksPerBatch && now - newest.Opened < span) return newest;
        Empty(oldest!);
        oldest!.Opened = now;
        return oldest;
    }

    private void Empty(Batch b)
    {
        _count -= b.Count;
        b.Count = 0;
        b.Newest = float.NegativeInfinity;
        b.Dirty = false;
        b.Props.Clear();
        b.Props.Enabled = false;
    }

    protected override void OnUpdate()
    {
        float now = Clock.Time;
        foreach (Batch b in _batches)
        {
            if (b.Count == 0) continue;
            // the batch fades by the age of the middle of its marks
            float age = now - (b.Opened + b.Newest) * 0.5f;
            float visibility = Visibility(b.Kind, age);
            if (visibility <= 0f && now - b.Newest >= Lifetime(b.Kind))
            {
                Empty(b);
                continue;
            }
            b.Material.Colour = b.Colour.WithAlpha(b.Colour.A * visibility);
            if (b.Dirty && now >= b.UploadDue) Upload(b);
        }
    }

    /// <summary>Sends a batch's marks to its props: each a quad on the ground, turned to its heading and tilted to the slope.</summary>
    private void Upload(Batch b)
    {
        b.Dirty = false;
        PropBatch props = b.Props;
        props.Clear();
        for (int i = 0; i < b.Count; i++)
        {
            ref readonly TrackMark m = ref b.Marks[i];
            Vector3 up = ground != null && ground.Contains(m.At.X, m.At.Z) ? ground.NormalAt(m.At.X, m.At.Z) : Vector3.UnitY;
            Quaternion tilt = Maths.FromToRotation(Vector3.UnitY, up);
            Quaternion turn = Maths.Euler(0f, m.Yaw, 0f);
            props.Add(m.At + up * Lift, tilt * turn, new Vector3(m.Size, 1f, m.Size));
        }
        props.Enabled = b.Count > 0;
    }
}
