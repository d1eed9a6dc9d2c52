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

    sealed class Channel(SceneObject target, TrackTarget kind, FloatProperty? property, Vector4 rest)
    {
        public readonly SceneObject Target = target;
        public readonly TrackTarget Kind = kind;
        public readonly FloatProperty? Property = property;
        public readonly Vector4 Rest = rest;
        public Vector4 Written = rest;
        public bool HasWritten;
    }

    readonly Dictionary<Key, int> index = [];
    readonly HashSet<Key> missing = [];
    readonly List<Channel> channels = [];
    readonly Dictionary<AnimationClip, int[]> clipChannels = [];

    public int Count => channels.Count;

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
            at = channels.Count;
            channels.Add(new Channel(target, track.Target, track.Property, ClipTrack.Read(target, track.Target, track.Property)));
            index[key] = at;
            map[i] = at;
        }
        clipChannels[clip] = map;
    }

    /// <summary>Fills <paramref name="pose"/> with a bound clip at a time within it; no clip gives the rest pose.</summary>
    public void Sample(AnimationClip? clip, float localTime, Vector4[] pose)
    {
        for (int i = 0; i < pose.Length; i++) pose[i] = channels[i].Rest;
        if (clip == null || !clipChannels.TryGetValue(clip, out var map)) return;
        for (int i = 0; i < map.Length; i++)
            if (map[i] >= 0) pose[map[i]] = clip.Tracks[i].Evaluate(localTime);
    }

    /// <summary>Turns a sampled pose of offsets into values on each channel's rest value.</summary>
    public void OnRest(Vector4[] pose)
    {
        for (int i = 0; i < pose.Length; i++) pose[i] = ClipTrack.OnRest(channels[i].Kind, channels[i].Rest, pose[i]);
    }

    /// <summary>Grows a pose to the channel count, new channels at rest.</summary>
    public Vector4[] Fit(Vector4[] pose)
    {
        if (pose.Length == channels.Count) return pose;
        var grown = new Vector4[channels.Count];
        for (int i = 0; i < grown.Length; i++) grown[i] = i < pose.Length ? pose[i] : channels[i].Rest;
        return grown;
    }

    /// <summary><paramref name="into"/> = from blended towards to by <paramref name="weight"/> of to.</summary>
    public void Blend(Vector4[] from, Vector4[] to, float weight, Vector4[] into)
    {
        for (int i = 0; i < into.Length; i++) into[i] = ClipTrack.Blend(channels[i].Kind, from[i], to[i], weight);
    }

    /// <summary>
    /// Writes the pose. With <paramref name="changesOnly"/> a value equal to the last one written is left alone,
    /// so a resting pose neither bumps transform versions nor fights code that moved the object since.
    /// </summary>
    public void Apply(Vector4[] pose, bool changesOnly)
    {
        for (int i = 0; i < pose.Length; i++)
        {
            var c = channels[i];
            if (changesOnly && c.HasWritten && c.Written == pose[i]) continue;
            if (!SceneObject.Exists(c.Target)) continue;
            ClipTrack.Write(c.Target, c.Kind, c.Property, pose[i]);
            c.Written = pose[i];
            c.HasWritten = true;
        }
    }
}
