using System.Numerics;

namespace Vantage.Engine.Animation;

/// <summary>
/// Every value any of a controller's clips drives, resolved once against the animated root, with the value
/// each had before animation touched it. A clip leaves the values it has no track for at that rest value, so
/// fading between clips that drive different bones stays smooth.
/// </summary>
sealed class PoseBinding(SceneObject root, string ownerName)
{
    readonly record struct Key(string Path, TrackTarget Target, string? Property);

    // One entry per channel, side by side: a crowd samples and writes every one each frame.
    SceneObject[] targets = new SceneObject[16];
    Transform?[] transforms = new Transform?[16];
    TrackTarget[] kinds = new TrackTarget[16];
    FloatProperty?[] properties = new FloatProperty?[16];
    Vector4[] rest = new Vector4[16];
    Vector4[] written = new Vector4[16];
    bool[] hasWritten = new bool[16];
    int count;

    readonly Dictionary<Key, int> index = [];
    readonly HashSet<Key> missing = [];
    readonly Dictionary<AnimationClip, int[]> clipChannels = [];
    AnimationClip? lastClip;
    int[]? lastMap;

    public int Count => count;

    /// <summary>Resolves a clip's tracks; paths that find nothing are reported once and left out.</summary>
    public void Bind(AnimationClip clip)
    {
        if (clipChannels.ContainsKey(clip)) return;
        var map = new int[clip.Tracks.Count];
        for (int i = 0; i < map.Length; i++)
        {
            var track = clip.Tracks[i];
            var key = new Key(track.Path, track.Target, track.Property?.Name);
            if (index.TryGetValue(key, out int at)) { map[i] = at; continue; }
            var target = AnimationClip.Resolve(root, track.Path);
            if (target == null)
            {
                if (missing.Add(key)) Log.Warning($"Animation on '{ownerName}': no object at path '{track.Path}' (clip '{clip.Name}').");
                map[i] = -1;
                continue;
            }
            at = Add(target, track.Target, track.Property, ClipTrack.Read(target, track.Target, track.Property));
            index[key] = at;
            map[i] = at;
        }
        clipChannels[clip] = map;
    }

    int Add(SceneObject target, TrackTarget kind, FloatProperty? property, Vector4 restValue)
    {
        if (count == targets.Length)
        {
            int size = count * 2;
            Array.Resize(ref targets, size);
            Array.Resize(ref transforms, size);
            Array.Resize(ref kinds, size);
            Array.Resize(ref properties, size);
            Array.Resize(ref rest, size);
            Array.Resize(ref written, size);
            Array.Resize(ref hasWritten, size);
        }
        targets[count] = target;
        transforms[count] = kind == TrackTarget.Float ? null : target.Transform;
        kinds[count] = kind;
        properties[count] = property;
        rest[count] = written[count] = restValue;
        hasWritten[count] = false;
        return count++;
    }

    /// <summary>Fills <paramref name="pose"/> with a bound clip at a time within it; no clip gives the rest pose.</summary>
    public void Sample(AnimationClip? clip, float localTime, Vector4[] pose)
    {
        Array.Copy(rest, pose, pose.Length);
        if (clip == null) return;
        // a controller samples one or two clips a frame, mostly the same ones
        if (clip != lastClip)
        {
            if (!clipChannels.TryGetValue(clip, out var found)) return;
            lastClip = clip;
            lastMap = found;
        }
        var map = lastMap!;
        var tracks = clip.Tracks;
        for (int i = 0; i < map.Length; i++)
            if (map[i] >= 0) pose[map[i]] = tracks[i].Evaluate(localTime);
    }

    /// <summary>Turns a sampled pose of offsets into values on each channel's rest value.</summary>
    public void OnRest(Vector4[] pose)
    {
        for (int i = 0; i < pose.Length; i++) pose[i] = ClipTrack.OnRest(kinds[i], rest[i], pose[i]);
    }

    /// <summary>Grows a pose to the channel count, new channels at rest.</summary>
    public Vector4[] Fit(Vector4[] pose)
    {
        if (pose.Length == count) return pose;
        var grown = new Vector4[count];
        for (int i = 0; i < grown.Length; i++) grown[i] = i < pose.Length ? pose[i] : rest[i];
        return grown;
    }

    /// <summary><paramref name="into"/> = from blended towards to by <paramref name="weight"/> of to.</summary>
    public void Blend(Vector4[] from, Vector4[] to, float weight, Vector4[] into)
    {
        for (int i = 0; i < into.Length; i++) into[i] = ClipTrack.Blend(kinds[i], from[i], to[i], weight);
    }

    /// <summary>
    /// Writes the pose. With <paramref name="changesOnly"/> a value equal to the last one written is left alone,
    /// so a resting pose neither bumps transform versions nor fights code that moved the object since.
    /// </summary>
    public void Apply(Vector4[] pose, bool changesOnly)
    {
        for (int i = 0; i < pose.Length; i++)
        {
            var v = pose[i];
            if (changesOnly && hasWritten[i] && written[i] == v) continue;
            var target = targets[i];
            if (!SceneObject.Exists(target)) continue;
            switch (kinds[i])
            {
                case TrackTarget.Rotation: transforms[i]!.LocalRotation = new Quaternion(v.X, v.Y, v.Z, v.W); break;
                case TrackTarget.Position: transforms[i]!.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
                default: ClipTrack.Write(target, kinds[i], properties[i], v); break;
            }
            written[i] = v;
            hasWritten[i] = true;
        }
    }
}
