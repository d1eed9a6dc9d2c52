using System.Numerics;

namespace Vantage.Engine.Animation;

/// <summary>
/// Keyed values of an object tree over time: bone rotations, positions, scales and float properties, each
/// addressed by a path from the animated root. A looping clip wraps its time; any other holds its first
/// and last frames outside [0, length].
/// </summary>
public sealed class AnimationClip(string name = "Clip", bool loop = false)
{
    readonly List<ClipTrack> tracks = [];
    float? length;

    public string Name { get; } = name;
    public bool Loop { get; set; } = loop;
    public IReadOnlyList<ClipTrack> Tracks => tracks;

    /// <summary>Seconds; the time of the last key of any track unless set.</summary>
    public float Length
    {
        get
        {
            if (length is { } set) return set;
            // Read every frame by each controller: a plain loop, no enumerator garbage.
            float last = 0f;
            for (int i = 0; i < tracks.Count; i++) last = MathF.Max(last, tracks[i].Duration);
            return last;
        }
        set => length = MathF.Max(0f, value);
    }

    public AnimationClip Add(ClipTrack track)
    {
        tracks.Add(track);
        return this;
    }

    /// <summary>Rotation keys (time, local rotation) for the object at <paramref name="path"/>.</summary>
    public AnimationClip Rotation(string path, params (float Time, Quaternion Value)[] keys) =>
        Add(new RotationKeyTrack(path, keys));

    /// <summary>Rotation keys given as Euler angles in degrees (pitch, yaw, roll); still slerped between keys.</summary>
    public AnimationClip RotationEuler(string path, params (float Time, Vector3 Degrees)[] keys) =>
        Add(new RotationKeyTrack(path, keys.Select(k => (k.Time, Angles.FromEuler(k.Degrees))).ToArray()));

    /// <summary>A rotation from three curves in degrees (pitch, yaw, roll), for motion that eases between keys.</summary>
    public AnimationClip RotationCurves(string path, AnimationCurve pitch, AnimationCurve yaw, AnimationCurve roll) =>
        Add(new EulerCurveTrack(path, pitch, yaw, roll));

    /// <summary>A position from three curves, one per axis.</summary>
    public AnimationClip PositionCurves(string path, AnimationCurve x, AnimationCurve y, AnimationCurve z) =>
        Add(new VectorCurveTrack(path, TrackTarget.Position, x, y, z));

    /// <summary>Position keys, straight lines between them.</summary>
    public AnimationClip Position(string path, params (float Time, Vector3 Value)[] keys) =>
        Add(LinearVector(path, TrackTarget.Position, keys));

    /// <summary>Scale keys, straight lines between them.</summary>
    public AnimationClip Scale(string path, params (float Time, Vector3 Value)[] keys) =>
        Add(LinearVector(path, TrackTarget.Scale, keys));

    /// <summary>A float property driven by a curve (an ease, a fade).</summary>
    public AnimationClip Float(string path, FloatProperty property, AnimationCurve curve) =>
        Add(new FloatCurveTrack(path, property, curve));

    /// <summary>Maps a play time onto the clip: wrapped when looping, clamped otherwise.</summary>
    public float LocalTime(float time) => MapTime(time, Length, Loop);

    internal static float MapTime(float time, float length, bool loop)
    {
        if (length <= 0f) return 0f;
        if (!loop) return Math.Clamp(time, 0f, length);
        float t = time % length;
        return t < 0f ? t + length : t;
    }

    /// <summary>
    /// Writes the clip's pose at <paramref name="time"/> onto the tree under <paramref name="root"/>. Tracks whose
    /// path finds nothing are skipped. Looks the paths up on every call: for one-shot use; the controller binds.
    /// </summary>
    public void Sample(SceneObject root, float time)
    {
        float t = LocalTime(time);
        foreach (var track in tracks)
            if (Resolve(root, track.Path) is { } target)
                ClipTrack.Write(target, track.Target, track.Property, track.Evaluate(t));
    }

    internal static SceneObject? Resolve(SceneObject root, string path) => path.Length == 0 ? root : root.Find(path);

    static VectorCurveTrack LinearVector(string path, TrackTarget target, (float Time, Vector3 Value)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A track needs at least one key.");
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        return new VectorCurveTrack(path, target, Axis(sorted, v => v.X), Axis(sorted, v => v.Y), Axis(sorted, v => v.Z));
    }

    // Hermite segments whose end tangents both equal the segment's slope are straight lines.
    static AnimationCurve Axis((float Time, Vector3 Value)[] keys, Func<Vector3, float> axis)
    {
        var frames = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            float inSlope = i > 0 ? Slope(keys[i - 1], keys[i], axis) : 0f;
            float outSlope = i < keys.Length - 1 ? Slope(keys[i], keys[i + 1], axis) : 0f;
            frames[i] = new Keyframe(keys[i].Time, axis(keys[i].Value), inSlope, outSlope);
        }
        return new AnimationCurve(frames);
    }

    static float Slope((float Time, Vector3 Value) a, (float Time, Vector3 Value) b, Func<Vector3, float> axis) =>
        b.Time > a.Time ? (axis(b.Value) - axis(a.Value)) / (b.Time - a.Time) : 0f;
}
