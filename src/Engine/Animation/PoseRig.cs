/*
 * Mixes clip poses for the joints under one owner and calls the behaviours that clip events name.
 * Bind turns a clip's paths and event names into joint indexes and hooks, redoing this when the
 * clip's version changes. A frame runs BeginFrame, then BeginLayer, the Add calls and EndLayer for
 * each layer from the lowest up, then Write. Add only gathers weighted sums; EndLayer folds them
 * into the mixed pose, which the next layer reads as what lies beneath. Capture copies that pose
 * into a PoseSnapshot, which can be added back as if it were a playing pose. Fire runs apart from
 * the mixing.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Quarry.Engine;

/// <summary>
/// The joints one animated object moves, their rest pose, and the blending of clip poses into them. Each
/// frame the layers are mixed from the lowest up: within a layer, each playing pose adds its weight; what
/// weight is left shows the layer below (or the rest pose). Only the joints some clip moves are written.
/// </summary>
internal sealed class PoseRig
{
    /// <summary>
    /// Bits of the per-joint "has" bytes: a joint with rotation and position mixed holds 1 | 2 = 3,
    /// and 0 means nothing is mixed for it.
    /// </summary>
    private const byte Rot = 1, Pos = 2, Scl = 4;

    /// <summary>
    /// Shared by all rigs, so reflection runs once per type, name and argument kind. A failed
    /// search is kept as null and is not repeated either.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string, ClipEventArgument), MethodInfo?> Operations = new();

    private readonly Component _owner;
    private readonly Dictionary<PoseClip, ClipBinding> _bindings = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Only ever appended to: bindings and snapshots store positions in this list, so removing or
    /// reordering joints would make them move the wrong ones.
    /// </summary>
    private readonly List<Transform> _joints = new();
    private readonly Dictionary<Transform, int> _jointIndex = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// The per-joint arrays here and below share one length and are indexed by joint; Grow must
    /// resize them together.
    /// </summary>
    private Quaternion[] _restRot = new Quaternion[8];
    private Vector3[] _restPos = new Vector3[8], _restScl = new Vector3[8];
    // the mixed pose of this frame
    private Quaternion[] _rot = new Quaternion[8];
    private Vector3[] _pos = new Vector3[8], _scl = new Vector3[8];
    private byte[] _has = new byte[8];
    /// <summary>
    /// Joints whose _has byte is not 0, each listed once, so clearing, writing and capturing skip
    /// the joints nothing moved.
    /// </summary>
    private int[] _written = new int[8];
    private int _writtenCount;
    // one layer's sums
    private Quaternion[] _sumRot = new Quaternion[8];
    private Vector3[] _sumPos = new Vector3[8], _sumScl = new Vector3[8];
    /// <summary>
    /// Kept per channel because a clip may move only some of them: a joint can have full rotation
    /// weight and no position weight in the same layer.
    /// </summary>
    private Vector3[] _weights = new Vector3[8]; // (rotation, position, scale)
    private int[] _layerJoints = new int[8];
    /// <summary>
    /// A joint belongs to the current layer only if its stamp equals _stamp; otherwise its sums are
    /// left over from an earlier layer.
    /// </summary>
    private int[] _layerStamp = new int[8];
    private int _layerCount, _stamp;

    public PoseRig(Component owner) => _owner = owner;

    /// <summary>Grows whenever the owner changes what it plays; event calls stop when it changes under them.</summary>
    public int Generation;

    public int JointCount => _joints.Count;

    // ---- binding -----------------------------------------------------------------------------------

    public ClipBinding Bind(PoseClip clip)
    {
        if (_bindings.TryGetValue(clip, out ClipBinding? b))
        {
            // The same binding object is refreshed in place, so a holder of it sees the new tracks
            // and hooks.
            if (b.Version != clip.Version) Rebind(b);
            return b;
        }
        b = new ClipBinding(clip);
        Rebind(b);
        _bindings[clip] = b;
        return b;
    }

    /// <summary>
    /// Replaces the arrays whole. The new hooks start with Missing unset, so an event given up on
    /// is searched for again after the clip changes.
    /// </summary>
    private void Rebind(ClipBinding b)
    {
        PoseClip clip = b.Clip;
        b.Version = clip.Version;
        b.Tracks = new JointTrack[clip.Tracks.Count];
        b.Joint = new int[clip.Tracks.Count];
        for (int i = 0; i < clip.Tracks.Count; i++)
        {
            JointTrack track = clip.Tracks[i];
            b.Tracks[i] = track;
            Transform? joint = track.Path.Length == 0 ? _owner.Transform : _owner.Transform.Find(track.Path);
            if (joint == null)
            {
                Log.Error($"{_owner.Name} ({_owner.GetType().Name}): clip \"{clip.Name}\" moves \"{track.Path}\", which is not under this object; that part is left out.");
                // Keeps Joint parallel to Tracks; Add skips negative indexes.
                b.Joint[i] = -1;
                continue;
            }
            b.Joint[i] = JointOf(joint);
        }
        b.Hooks = new EventHook[clip.Events.Count];
        // found now where they can be, so a clip's first event makes no delegate mid-play; one not found yet is looked for again when it fires
        for (int i = 0; i < b.Hooks.Length; i++) Resolve(clip.Events[i], ref b.Hooks[i]);
    }

    /// <summary>
    /// The rest pose is whatever the transform holds when its joint is first bound. Later binds
    /// return the known index and do not read it again, so poses already written never become the
    /// rest pose.
    /// </summary>
    private int JointOf(Transform t)
    {
        if (_jointIndex.TryGetValue(t, out int j)) return j;
        j = _joints.Count;
        _joints.Add(t);
        _jointIndex[t] = j;
        // Runs before the rest values are stored: the ninth joint has j = 8, equal to the first
        // length, so the arrays grow to 16.
        if (j == _restRot.Length) Grow(j * 2);
        _restRot[j] = t.LocalRotation;
        _restPos[j] = t.LocalPosition;
        _restScl[j] = t.LocalScale;
        return j;
    }

    private void Grow(int size)
    {
        Array.Resize(ref _restRot, size);
        Array.Resize(ref _restPos, size);
        Array.Resize(ref _restScl, size);
        Array.Resize(ref _rot, size);
        Array.Resize(ref _pos, size);
        Array.Resize(ref _scl, size);
        Array.Resize(ref _has, size);
        Array.Resize(ref _written, size);
        Array.Resize(ref _sumRot, size);
        Array.Resize(ref _sumPos, size);
        Array.Resize(ref _sumScl, size);
        Array.Resize(ref _weights, size);
        Array.Resize(ref _layerJoints, size);
        Array.Resize(ref _layerStamp, size);
    }

    // ---- mixing ------------------------------------------------------------------------------------

    public void BeginFrame()
    {
        // Clearing the flags is enough; old values in _rot, _pos and _scl are not read while their
        // bit is unset.
        for (int i = 0; i < _writtenCount; i++) _has[_written[i]] = 0;
        _writtenCount = 0;
    }

    public void BeginLayer()
    {
        _layerCount = 0;
        // Raising the stamp drops the previous layer's joints without clearing arrays. At the top
        // it restarts at 1, not 0, since 0 is what cleared and newly grown entries hold. For the
        // same reason this must run before the first Add, or Touch would take untouched joints as
        // listed.
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_layerStamp);
            _stamp = 1;
        }
    }

    /// <summary>Adds the pose of <paramref name="b"/> at clip time <paramref name="t"/> with <paramref name="weight"/>.</summary>
    public void Add(ClipBinding b, float t, float weight)
    {
        // Returns before Touch, so a pose without weight does not bring its joints into the layer.
        if (weight <= 0f) return;
        JointTrack[] tracks = b.Tracks;
        for (int i = 0; i < tracks.Length; i++)
        {
            int j = b.Joint[i];
            if (j < 0) continue;
            JointTrack track = tracks[i];
            Touch(j);
            if (track.HasRotation) AddRotation(j, track.SampleRotation(t), weight);
            if (track.HasPosition)
            {
                // Sums are not normalised here, as the layer's total weight is known only in
                // EndLayer.
                _sumPos[j] += track.SamplePosition(t) * weight;
                _weights[j].Y += weight;
            }
            if (track.HasScale)
            {
                _sumScl[j] += track.SampleScale(t) * weight;
                _weights[j].Z += weight;
            }
        }
    }

    /// <summary>Adds a pose held in <paramref name="s"/> with <paramref name="weight"/>.</summary>
    public void Add(PoseSnapshot s, float weight)
    {
        if (weight <= 0f) return;
        for (int k = 0; k < s.Count; k++)
        {
            // An index into the joint list of the rig that captured the snapshot, so it has
            // meaning only for that rig.
            int j = s.Joints[k];
            byte has = s.Has[k];
            Touch(j);
            if ((has & Rot) != 0) AddRotation(j, s.Rot[k], weight);
            if ((has & Pos) != 0)
            {
                _sumPos[j] += s.Pos[k] * weight;
                _weights[j].Y += weight;
            }
            if ((has & Scl) != 0)
            {
                _sumScl[j] += s.Scl[k] * weight;
                _weights[j].Z += weight;
            }
        }
    }

    private void Touch(int j)
    {
        // The first pose to reach a joint in a layer lists it and zeroes its sums; later ones add
        // on top.
        if (_layerStamp[j] == _stamp) return;
        _layerStamp[j] = _stamp;
        _layerJoints[_layerCount++] = j;
        _sumRot[j] = default;
        _sumPos[j] = Vector3.Zero;
        _sumScl[j] = Vector3.Zero;
        _weights[j] = Vector3.Zero;
    }

    private void AddRotation(int j, Quaternion q, float weight)
    {
        // the same turn has two signs: add each on the side of what lies beneath, or they cancel out
        if (Quaternion.Dot(q, Beneath(j)) < 0f) q = -q;
        // Without the sign flip, q and -q at 0.5 each would sum to zero, which cannot be
        // normalised into a turn.
        _sumRot[j] += q * weight;
        _weights[j].X += weight;
    }

    /// <summary>
    /// _rot changes only in EndLayer, so poses within one layer are compared with the same
    /// reference, whatever order they are added in.
    /// </summary>
    private Quaternion Beneath(int j) => (_has[j] & Rot) != 0 ? _rot[j] : _restRot[j];

    /// <summary>Puts the layer's sums into the pose, the layer below filling what weight the layer leaves.</summary>
    public void EndLayer()
    {
        for (int k = 0; k < _layerCount; k++)
        {
            int j = _layerJoints[k];
            Vector3 w = _weights[j];
            // Taken before the bits are set, to tell below whether this layer is the first to move
            // the joint this frame.
            byte before = _has[j];
            if (w.X > 0f)
            {
                Quaternion sum = _sumRot[j];
                // Weight 0.25 leaves 0.75 for the rotation beneath. A total above 1 needs no
                // division, because normalising removes the length.
                if (w.X < 1f) sum += Beneath(j) * (1f - w.X);
                _rot[j] = Quaternion.Normalize(sum);
                _has[j] |= Rot;
            }
            if (w.Y > 0f)
            {
                Vector3 below = (_has[j] & Pos) != 0 ? _pos[j] : _restPos[j];
                // With weight 0.25 at x = 4 over x = 0 the result is 1 + 0 = 1. Two poses at 0.6
                // total 1.2, so their sum is divided by 1.2 to give an average rather than
                // overshoot.
                _pos[j] = w.Y < 1f ? _sumPos[j] + below * (1f - w.Y) : _sumPos[j] / w.Y;
                _has[j] |= Pos;
            }
            if (w.Z > 0f)
            {
                Vector3 below = (_has[j] & Scl) != 0 ? _scl[j] : _restScl[j];
                _scl[j] = w.Z < 1f ? _sumScl[j] + below * (1f - w.Z) : _sumScl[j] / w.Z;
                _has[j] |= Scl;
            }
            // Listing a joint only on its first change keeps it from appearing twice when several
            // layers move it, so the list cannot outgrow the joint count.
            if (before == 0 && _has[j] != 0) _written[_writtenCount++] = j;
        }
    }

    /// <summary>Gives the mixed pose to the joints.</summary>
    public void Write()
    {
        // A joint that no pose reached this frame is not reset here; its transform keeps what it
        // has.
        for (int i = 0; i < _writtenCount; i++)
        {
            int j = _written[i];
            Transform t = _joints[j];
            byte has = _has[j];
            if ((has & Rot) != 0) t.LocalRotation = _rot[j];
            if ((has & Pos) != 0) t.LocalPosition = _pos[j];
            if ((has & Scl) != 0) t.LocalScale = _scl[j];
        }
    }

    /// <summary>Keeps the pose last written, to fade out of when a blend is cut short.</summary>
    public void Capture(PoseSnapshot into)
    {
        // Reads the mixed pose, so it has to run before the next BeginFrame empties the list.
        into.Ensure(_writtenCount);
        into.Count = _writtenCount;
        for (int i = 0; i < _writtenCount; i++)
        {
            int j = _written[i];
            into.Joints[i] = j;
            // Channels are copied whether mixed or not; this byte tells which of them count.
            into.Has[i] = _has[j];
            into.Rot[i] = _rot[j];
            into.Pos[i] = _pos[j];
            into.Scl[i] = _scl[j];
        }
    }

    // ---- events ------------------------------------------------------------------------------------

    /// <summary>Calls event <paramref name="index"/> of the bound clip on the behaviour that has its operation.</summary>
    public void Fire(ClipBinding b, int index)
    {
        ClipEvent e = b.Clip.Events[index];
        ref EventHook hook = ref b.Hooks[index];
        // A destroyed target is searched for afresh, so another behaviour with the same operation
        // can take over.
        if (hook.Target == null || hook.Target.IsDestroyed)
        {
            // Limits the error to one line per event until the clip is bound anew.
            if (hook.Missing) return;
            if (!Resolve(e, ref hook))
            {
                hook.Missing = true;
                Log.Error($"{_owner.Name} ({_owner.GetType().Name}): clip \"{b.Clip.Name}\" calls {e.Operation}, which no behaviour of this object or its parents has.");
                return;
            }
        }
        // The event is dropped while its target is inactive or disabled; it is not passed on to
        // another behaviour.
        if (!hook.Target!.IsActiveAndEnabled) return;
        try
        {
            if (hook.Plain != null) hook.Plain();
            else if (hook.WithString != null) hook.WithString(e.StringArgument ?? "");
            else if (hook.WithFloat != null) hook.WithFloat(e.FloatArgument);
            else hook.WithInt?.Invoke(e.IntArgument);
        }
        catch (Exception x)
        {
            Log.Error($"{hook.Target.Name} ({hook.Target.GetType().Name}): {e.Operation}, called by clip \"{b.Clip.Name}\", failed: {x}");
        }
    }

    /// <summary>
    /// Searches the owner's object first, then its parents upwards, and takes the first behaviour
    /// with a fitting method, even a disabled one.
    /// </summary>
    private bool Resolve(ClipEvent e, ref EventHook hook)
    {
        hook = default;
        for (SceneObject? o = _owner.SceneObject; o != null; o = o.Parent)
        {
            IReadOnlyList<Component> parts = o.Components;
            for (int i = 0; i < parts.Count; i++)
            {
                if (parts[i] is not Behaviour b || b.IsDestroyed) continue;
                MethodInfo? m = Method(b.GetType(), e.Operation, e.Argument);
                ClipEventArgument kind = e.Argument;
                // The form without an argument is tried on the same behaviour before moving on: a
                // float event named Step can call a plain Step() and its number is then ignored.
                if (m == null && kind != ClipEventArgument.None)
                {
                    m = Method(b.GetType(), e.Operation, ClipEventArgument.None);
                    kind = ClipEventArgument.None;
                }
                if (m == null) continue;
                hook.Target = b;
                // Switches on the form found, not on the event's own kind, so the delegate type
                // fits the method.
                switch (kind)
                {
                    case ClipEventArgument.None: hook.Plain = m.CreateDelegate<Action>(b); break;
                    case ClipEventArgument.String: hook.WithString = m.CreateDelegate<Action<string>>(b); break;
                    case ClipEventArgument.Float: hook.WithFloat = m.CreateDelegate<Action<float>>(b); break;
                    default: hook.WithInt = m.CreateDelegate<Action<int>>(b); break;
                }
                return true;
            }
        }
        return false;
    }

    private static MethodInfo? Method(Type type, string name, ClipEventArgument argument) =>
        Operations.GetOrAdd((type, name, argument), static key =>
        {
            Type[] parameters = key.Item3 switch
            {
                ClipEventArgument.String => new[] { typeof(string) },
                ClipEventArgument.Float => new[] { typeof(float) },
                ClipEventArgument.Int => new[] { typeof(int) },
                _ => Type.EmptyTypes,
            };
            // DeclaredOnly looks at one class at a time, which also finds private methods of base
            // classes. Stopping at Behaviour keeps clips from calling methods declared there or
            // above.
            for (Type? t = key.Item1; t != null && t != typeof(Behaviour); t = t.BaseType)
            {
                MethodInfo? m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                    binder: null, types: parameters, modifiers: null);
                // A match that returns a value is passed over, and the search goes on in the base
                // class.
                if (m != null && m.ReturnType == typeof(void)) return m;
            }
            return null;
        });
}

/// <summary>A clip bound to one rig: which joint each track moves, and whom each event calls.</summary>
internal sealed class ClipBinding(PoseClip clip)
{
    public readonly PoseClip Clip = clip;
    /// <summary>
    /// Joint runs parallel to Tracks, and Hooks to the clip's events; Rebind fills them and sets
    /// this to the clip's version.
    /// </summary>
    public int Version = -1;
    public JointTrack[] Tracks = Array.Empty<JointTrack>();
    public int[] Joint = Array.Empty<int>();
    public EventHook[] Hooks = Array.Empty<EventHook>();
}

/// <summary>
/// Target and one of the four delegates are set together by Resolve. As a struct it must be changed
/// by reference, or the array's entry stays as it was.
/// </summary>
internal struct EventHook
{
    public Behaviour? Target;
    public Action? Plain;
    public Action<string>? WithString;
    public Action<float>? WithFloat;
    public Action<int>? WithInt;
    public bool Missing;
}

/// <summary>A held pose of some of a rig's joints.</summary>
internal sealed class PoseSnapshot
{
    /// <summary>
    /// Only the first Count entries are valid; the arrays may be longer and hold remains of an
    /// earlier capture.
    /// </summary>
    public int Count;
    public int[] Joints = new int[8];
    public byte[] Has = new byte[8];
    public Quaternion[] Rot = new Quaternion[8];
    public Vector3[] Pos = new Vector3[8], Scl = new Vector3[8];

    public void Ensure(int n)
    {
        if (Joints.Length >= n) return;
        // At least doubles, so repeated captures seldom allocate: from 8, a need of 9 gives 16 and
        // a need of 20 gives 20.
        int size = Math.Max(n, Joints.Length * 2);
        Array.Resize(ref Joints, size);
        Array.Resize(ref Has, size);
        Array.Resize(ref Rot, size);
        Array.Resize(ref Pos, size);
        Array.Resize(ref Scl, size);
    }
}
