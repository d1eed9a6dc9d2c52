using System.Numerics;
using Vantage.Engine.UI;

namespace Vantage.Engine.Animation;

/// <summary>What a track drives on the object it addresses.</summary>
public enum TrackTarget { Rotation, Position, Scale, Float }

/// <summary>
/// A float value of an object that a clip can drive but that is not part of its transform (a group's alpha,
/// a light's intensity). The name tells two properties apart when the controller blends them.
/// </summary>
public sealed class FloatProperty(string name, Func<SceneObject, float> get, Action<SceneObject, float> set)
{
    public string Name { get; } = name;
    public float Get(SceneObject target) => get(target);
    public void Set(SceneObject target, float value) => set(target, value);

    /// <summary>The alpha of the widget group on the object (a fading panel); 1 where there is none.</summary>
    public static readonly FloatProperty GroupAlpha = new("group.alpha",
        o => o.GetComponent<UiGroup>()?.Alpha ?? 1f,
        (o, v) => { if (o.GetComponent<UiGroup>() is { } g) g.Alpha = v; });

    public override string ToString() => Name;
}

/// <summary>
/// One animated value of a clip: an object found by a path from the animated root ("" is the root itself,
/// "Hips/Spine" a bone below it) and the property it drives. Values travel as a Vector4: a rotation as the
/// quaternion's x, y, z, w, a position or scale in x, y, z, a float in x.
/// </summary>
public abstract class ClipTrack
{
    protected ClipTrack(string path, TrackTarget target, FloatProperty? property)
    {
        Path = path;
        Target = target;
        Property = property;
        if (target == TrackTarget.Float && property == null) throw new ArgumentException("A float track needs its property.");
    }

    public string Path { get; }
    public TrackTarget Target { get; }
    /// <summary>The driven float property; null for transform tracks.</summary>
    public FloatProperty? Property { get; }
    /// <summary>Time of the last key: how long the track lasts.</summary>
    public abstract float Duration { get; }

    public abstract Vector4 Evaluate(float time);

    /// <summary>The value the property has now on <paramref name="target"/>, in a track's form.</summary>
    internal static Vector4 Read(SceneObject target, TrackTarget kind, FloatProperty? property) => kind switch
    {
        TrackTarget.Rotation => ToVector(target.Transform.LocalRotation),
        TrackTarget.Position => new Vector4(target.Transform.LocalPosition, 0f),
        TrackTarget.Scale => new Vector4(target.Transform.LocalScale, 0f),
        _ => new Vector4(property!.Get(target), 0f, 0f, 0f),
    };

    internal static void Write(SceneObject target, TrackTarget kind, FloatProperty? property, Vector4 value)
    {
        switch (kind)
        {
            case TrackTarget.Rotation: target.Transform.LocalRotation = ToQuaternion(value); break;
            case TrackTarget.Position: target.Transform.LocalPosition = Xyz(value); break;
            case TrackTarget.Scale: target.Transform.LocalScale = Xyz(value); break;
            default: property!.Set(target, value.X); break;
        }
    }

    /// <summary>Blends two values of one kind: rotations along the shorter arc, everything else in a line.</summary>
    internal static Vector4 Blend(TrackTarget kind, Vector4 a, Vector4 b, float t) => kind == TrackTarget.Rotation
        ? ToVector(Quaternion.Slerp(ToQuaternion(a), ToQuaternion(b), t))
        : Vector4.Lerp(a, b, t);

    /// <summary>A clip value taken as an offset from <paramref name="rest"/>: turned on, moved on, scaled by it.</summary>
    internal static Vector4 OnRest(TrackTarget kind, Vector4 rest, Vector4 offset) => kind switch
    {
        TrackTarget.Rotation => ToVector(ToQuaternion(rest) * ToQuaternion(offset)),
        TrackTarget.Scale => rest * offset,
        _ => rest + offset,
    };

    internal static Vector4 ToVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
    static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);
}

/// <summary>Rotation keys, slerped between neighbours and held past the ends.</summary>
public sealed class RotationKeyTrack : ClipTrack
{
    readonly (float Time, Quaternion Value)[] keys;

    public RotationKeyTrack(string path, params (float Time, Quaternion Value)[] keys) : base(path, TrackTarget.Rotation, null)
    {
        if (keys.Length == 0) throw new ArgumentException("A rotation track needs at least one key.");
        this.keys = keys.OrderBy(k => k.Time).Select(k => (k.Time, Quaternion.Normalize(k.Value))).ToArray();
    }

    public override float Duration => keys[^1].Time;

    public override Vector4 Evaluate(float time)
    {
        if (time <= keys[0].Time) return ToVector(keys[0].Value);
        if (time >= keys[^1].Time) return ToVector(keys[^1].Value);
        // the first key at or after the time (baked clips have dozens of keys a track)
        int lo = 1, hi = keys.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (keys[mid].Time < time) lo = mid + 1;
            else hi = mid;
        }
        int i = lo;
        var (t0, a) = keys[i - 1];
        var (t1, b) = keys[i];
        float s = t1 > t0 ? (time - t0) / (t1 - t0) : 1f;
        return ToVector(Quaternion.Slerp(a, b, s));
    }
}

/// <summary>Three curves, in degrees of pitch, yaw and roll, turned into a rotation at each sample.</summary>
public sealed class EulerCurveTrack(string path, AnimationCurve pitch, AnimationCurve yaw, AnimationCurve roll)
    : ClipTrack(path, TrackTarget.Rotation, null)
{
    public override float Duration => MathF.Max(Last(pitch), MathF.Max(Last(yaw), Last(roll)));

    public override Vector4 Evaluate(float time) =>
        ToVector(Angles.FromEuler(pitch.Evaluate(time), yaw.Evaluate(time), roll.Evaluate(time)));

    internal static float Last(AnimationCurve c) => c.Keys.Count == 0 ? 0f : c.Keys[^1].Time;
}

/// <summary>A position or a scale as three curves, one per axis.</summary>
public sealed class VectorCurveTrack : ClipTrack
{
    readonly AnimationCurve x, y, z;

    public VectorCurveTrack(string path, TrackTarget target, AnimationCurve x, AnimationCurve y, AnimationCurve z)
        : base(path, target, null)
    {
        if (target is not (TrackTarget.Position or TrackTarget.Scale))
            throw new ArgumentException("A vector track drives a position or a scale.", nameof(target));
        (this.x, this.y, this.z) = (x, y, z);
    }

    public override float Duration =>
        MathF.Max(EulerCurveTrack.Last(x), MathF.Max(EulerCurveTrack.Last(y), EulerCurveTrack.Last(z)));

    public override Vector4 Evaluate(float time) => new(x.Evaluate(time), y.Evaluate(time), z.Evaluate(time), 0f);
}

/// <summary>A float property driven by one curve.</summary>
public sealed class FloatCurveTrack(string path, FloatProperty property, AnimationCurve curve)
    : ClipTrack(path, TrackTarget.Float, property)
{
    public override float Duration => EulerCurveTrack.Last(curve);
    public override Vector4 Evaluate(float time) => new(curve.Evaluate(time), 0f, 0f, 0f);
}
