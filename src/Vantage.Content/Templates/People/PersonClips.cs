using System.Numerics;
using Vantage.Content.Meshes;
using Vantage.Engine.Animation;

namespace Vantage.Content.Templates.People;

/// <summary>
/// The clips of a person and the controller that plays them. The feet do not slide: in every gait a foot on
/// the ground moves back under the body at exactly the speed the clip was made for, the legs reaching it
/// through their two joints (<see cref="PersonRig.ThighLength"/>, <see cref="PersonRig.ShinLength"/>), so the
/// stride is that speed times the cycle length.
/// </summary>
public static class PersonClips
{
    /// <summary>A gait: the speed it is made for, the cycle (two steps) and the share of it a foot is down.</summary>
    public sealed record Gait(string Name, float Speed, float Cycle, float Stance, float Lift, bool Running)
    {
        /// <summary>Ground covered in one cycle (two steps), metres.</summary>
        public float Stride => Speed * Cycle;
        /// <summary>How far in front of and behind the hip a planted foot goes.</summary>
        public float Reach => Speed * Stance * Cycle / 2f;
    }

    public static readonly Gait WalkGait = new("Walk", 1.5f, 0.92f, 0.5f, 0.09f, false);
    public static readonly Gait RunGait = new("Run", 3.6f, 0.66f, 0.32f, 0.2f, true);
    /// <summary>Targets with a weapon run at 3 to 5 m/s; the clip is made for the middle and plays faster or slower.</summary>
    public static readonly Gait RunWeaponGait = new("RunWeapon", 4f, 0.62f, 0.32f, 0.2f, true);

    // controller states
    public const string Idle = "Idle", Walk = "Walk", Run = "Run", WalkWeapon = "WalkWeapon", RunWeapon = "RunWeapon",
        Talk = "Talk", FallForward = "FallForward", FallBackward = "FallBackward";

    /// <summary>The controller's booleans. "Speak" shows the talking clip while no movement parameter is set.</summary>
    public const string WalkParameter = "Walk", EscapeParameter = "Escape", RunWeaponParameter = "RunWeapon",
        WalkWeaponParameter = "WalkWeapon", DeathFParameter = "DeathF", DeathBParameter = "DeathB", SpeakParameter = "Speak";

    public static readonly string[] Parameters =
        [WalkParameter, EscapeParameter, RunWeaponParameter, WalkWeaponParameter, DeathFParameter, DeathBParameter, SpeakParameter];

    /// <summary>Seconds of cross-fade between clips, and into a fall.</summary>
    public const float Fade = 0.2f, DeathFade = 0.12f;

    sealed record Set(AnimationClip Idle, AnimationClip Walk, AnimationClip Run, AnimationClip WalkWeapon,
        AnimationClip RunWeapon, AnimationClip Talk, AnimationClip FallForward, AnimationClip FallBackward);

    static readonly Lazy<Set> clips = new(() => new Set(
        Bake(Idle, 3.2f, true, IdlePose),
        Bake(Walk, WalkGait.Cycle, true, (t, p) => GaitPose(WalkGait, t / WalkGait.Cycle, p, Arms.Swing)),
        Bake(Run, RunGait.Cycle, true, (t, p) => GaitPose(RunGait, t / RunGait.Cycle, p, Arms.Panic), FastFps),
        Bake(WalkWeapon, WalkGait.Cycle, true, (t, p) => GaitPose(WalkGait, t / WalkGait.Cycle, p, Arms.Rifle)),
        Bake(RunWeapon, RunWeaponGait.Cycle, true, (t, p) => GaitPose(RunWeaponGait, t / RunWeaponGait.Cycle, p, Arms.Rifle), FastFps),
        Bake(Talk, 2.4f, true, TalkPose),
        Bake(FallForward, 1.2f, false, (t, p) => FallPose(t, p, forward: true)),
        Bake(FallBackward, 1.2f, false, (t, p) => FallPose(t, p, forward: false))));

    public static AnimationClip IdleClip => clips.Value.Idle;
    public static AnimationClip WalkClip => clips.Value.Walk;
    public static AnimationClip RunClip => clips.Value.Run;
    public static AnimationClip WalkWeaponClip => clips.Value.WalkWeapon;
    public static AnimationClip RunWeaponClip => clips.Value.RunWeapon;
    public static AnimationClip TalkClip => clips.Value.Talk;
    public static AnimationClip FallForwardClip => clips.Value.FallForward;
    public static AnimationClip FallBackwardClip => clips.Value.FallBackward;

    /// <summary>
    /// Gives <paramref name="c"/> the person's states and transitions. The parameters decide the state alone,
    /// whatever played before: a fall ("DeathF", then "DeathB") over everything; then running in panic
    /// ("Escape"), running with a weapon, walking with a weapon, walking; with none of those, talking ("Speak")
    /// or standing.
    /// </summary>
    public static void Setup(AnimationController c)
    {
        var s = clips.Value;
        c.AddState(Idle, s.Idle);
        c.AddState(Walk, s.Walk);
        c.AddState(Run, s.Run);
        c.AddState(WalkWeapon, s.WalkWeapon);
        c.AddState(RunWeapon, s.RunWeapon);
        c.AddState(Talk, s.Talk);
        c.AddState(FallForward, s.FallForward);
        c.AddState(FallBackward, s.FallBackward);
        c.EntryState = Idle;
        foreach (var p in Parameters) c.AddParameter(p);

        c.AddTransitionFromAnyState(FallForward, DeathFade).When(DeathFParameter);
        c.AddTransitionFromAnyState(FallBackward, DeathFade).When(DeathFParameter, false).When(DeathBParameter);
        // each row: the state, then the parameters that must be set and clear, in priority order
        (string State, string? Set)[] moves =
        [
            (Run, EscapeParameter), (RunWeapon, RunWeaponParameter), (WalkWeapon, WalkWeaponParameter),
            (Walk, WalkParameter), (Talk, SpeakParameter), (Idle, null),
        ];
        for (int i = 0; i < moves.Length; i++)
        {
            var t = c.AddTransitionFromAnyState(moves[i].State, Fade).When(DeathFParameter, false).When(DeathBParameter, false);
            for (int j = 0; j < i; j++) t.When(moves[j].Set!, false);
            if (moves[i].Set is { } set) t.When(set);
        }
    }

    // ---- pose building ----

    /// <summary>One frame of a person: a rotation per bone, the pelvis and the root placed.</summary>
    sealed class Pose
    {
        public readonly Quaternion[] Rotation = new Quaternion[HumanoidRig.BoneCount];
        public Vector3 Pelvis;
        public Vector3 Root;

        public void Reset()
        {
            Array.Fill(Rotation, Quaternion.Identity);
            Pelvis = PersonRig.BindPositions[(int)HumanoidBone.Hips];
            Root = Vector3.Zero;
        }

        public ref Quaternion this[HumanoidBone b] => ref Rotation[(int)b];
    }

    // the bones the clips drive (finger tips and the head's end stay put)
    static readonly HumanoidBone[] Driven = [.. Enum.GetValues<HumanoidBone>().Where(b => b is not (HumanoidBone.HeadTop or HumanoidBone.LeftFingers or HumanoidBone.RightFingers))];

    // keys a second; a run's foot covers 6 cm a key at 60, which keeps the planted foot within a centimetre
    const float Fps = 30f, FastFps = 60f;

    static AnimationClip Bake(string name, float length, bool loop, Action<float, Pose> pose, float fps = Fps)
    {
        int frames = Math.Max(2, (int)MathF.Ceiling(length * fps)) + 1;
        var rot = new (float, Quaternion)[Driven.Length][];
        for (int i = 0; i < rot.Length; i++) rot[i] = new (float, Quaternion)[frames];
        var pelvis = new (float, Vector3)[frames];
        var root = new (float, Vector3)[frames];
        var p = new Pose();
        for (int f = 0; f < frames; f++)
        {
            float t = length * f / (frames - 1);
            p.Reset();
            // a loop's last frame is its first, so the seam cannot show
            pose(loop && f == frames - 1 ? 0f : t, p);
            for (int i = 0; i < Driven.Length; i++) rot[i][f] = (t, p[Driven[i]]);
            pelvis[f] = (t, p.Pelvis);
            root[f] = (t, p.Root);
        }
        var clip = new AnimationClip(name, loop) { Length = length };
        float step = length / (frames - 1);
        for (int i = 0; i < Driven.Length; i++) clip.Add(new SampledRotations(PersonRig.PathOf(Driven[i]), step, [.. rot[i].Select(k => k.Item2)]));
        clip.Add(new SampledPositions(PersonRig.PathOf(HumanoidBone.Hips), step, [.. pelvis.Select(k => k.Item2)]));
        clip.Add(new SampledPositions(PersonRig.PathOf(HumanoidBone.Root), step, [.. root.Select(k => k.Item2)]));
        return clip;
    }

    // Keys at a fixed step, so a sample finds its pair by division instead of a search (200 people, 20 tracks
    // each, every frame). Neighbouring keys are a frame apart: a normalised straight blend is as good as a slerp.
    sealed class SampledRotations : ClipTrack
    {
        readonly Quaternion[] keys;
        readonly float step;

        public SampledRotations(string path, float step, Quaternion[] keys) : base(path, TrackTarget.Rotation, null)
        {
            this.step = step;
            this.keys = keys;
            // each key on the same side as the one before it, so the blend takes the short way
            for (int i = 1; i < keys.Length; i++)
                if (Quaternion.Dot(keys[i - 1], keys[i]) < 0f) keys[i] = -keys[i];
        }

        public override float Duration => step * (keys.Length - 1);

        public override Vector4 Evaluate(float time)
        {
            float f = Math.Clamp(time / step, 0f, keys.Length - 1);
            int i = Math.Min((int)f, keys.Length - 2);
            // Lerp hands back a unit quaternion already
            var q = Quaternion.Lerp(keys[i], keys[i + 1], f - i);
            return new Vector4(q.X, q.Y, q.Z, q.W);
        }
    }

    sealed class SampledPositions(string path, float step, Vector3[] keys) : ClipTrack(path, TrackTarget.Position, null)
    {
        public override float Duration => step * (keys.Length - 1);

        public override Vector4 Evaluate(float time)
        {
            float f = Math.Clamp(time / step, 0f, keys.Length - 1);
            int i = Math.Min((int)f, keys.Length - 2);
            return new Vector4(Vector3.Lerp(keys[i], keys[i + 1], f - i), 0f);
        }
    }

    static float Rad(float degrees) => degrees * MathF.PI / 180f;
    // Positive pitch swings a hanging limb backwards; negative brings it forward.
    static Quaternion Pitch(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, Rad(degrees));
    static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, Rad(degrees));
    // Positive roll moves a hanging hand towards +x (the right side).
    static Quaternion Roll(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Rad(degrees));
    static float Wave(float t, float period, float phase = 0f) => MathF.Sin(MathF.Tau * (t / period + phase));
    static float Smooth(float x) { x = Math.Clamp(x, 0f, 1f); return x * x * (3f - 2f * x); }

    static HumanoidBone Side(HumanoidBone leftBone, int side) => side < 0 ? leftBone
        : leftBone >= HumanoidBone.LeftUpperLeg ? leftBone + (HumanoidBone.RightUpperLeg - HumanoidBone.LeftUpperLeg)
        : leftBone + (HumanoidBone.RightShoulder - HumanoidBone.LeftShoulder);

    /// <summary>
    /// Bends a leg so its ankle reaches (<paramref name="z"/>, <paramref name="y"/>) in the person's frame, the knee
    /// forward, the foot kept level (tilted by <paramref name="toe"/> degrees, toes down positive).
    /// </summary>
    static void Leg(Pose p, int side, float z, float y, float toe = 0f)
    {
        const float l1 = PersonRig.ThighLength, l2 = PersonRig.ShinLength;
        float hipY = p.Pelvis.Y - PersonRig.HipDrop, hipZ = p.Pelvis.Z;
        float dz = z - hipZ, dy = y - hipY;
        float d = Math.Clamp(MathF.Sqrt(dz * dz + dy * dy), 0.2f, (l1 + l2) * 0.9995f);
        float phi = MathF.Atan2(dz, -dy);
        float knee = MathF.PI - MathF.Acos(Math.Clamp((l1 * l1 + l2 * l2 - d * d) / (2 * l1 * l2), -1f, 1f));
        float alpha = MathF.Acos(Math.Clamp((l1 * l1 + d * d - l2 * l2) / (2 * l1 * d), -1f, 1f));
        float thigh = phi + alpha;
        p[Side(HumanoidBone.LeftUpperLeg, side)] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -thigh);
        p[Side(HumanoidBone.LeftLowerLeg, side)] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, knee);
        p[Side(HumanoidBone.LeftFoot, side)] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, thigh - knee + Rad(toe));
    }

    enum Arms { Swing, Panic, Rifle }

    /// <summary>A gait at cycle phase <paramref name="u"/> in [0, 1): the left foot lands at 0, the right at 0.5.</summary>
    static void GaitPose(Gait g, float u, Pose p, Arms arms)
    {
        const float reachLimit = (PersonRig.ThighLength + PersonRig.ShinLength) * 0.985f;
        float a = g.Reach;
        // where each ankle is relative to the body, and whether it carries weight
        Span<float> z = stackalloc float[2], y = stackalloc float[2], toe = stackalloc float[2];
        Span<bool> down = stackalloc bool[2];
        for (int leg = 0; leg < 2; leg++)
        {
            float ph = (u + leg * 0.5f) % 1f;
            if (ph < g.Stance)
            {
                z[leg] = a - 2 * a * ph / g.Stance;
                y[leg] = PersonRig.AnkleHeight;
                toe[leg] = 0f;
                down[leg] = true;
            }
            else
            {
                float s = (ph - g.Stance) / (1f - g.Stance);
                z[leg] = -a + 2 * a * (0.5f - 0.5f * MathF.Cos(MathF.PI * s));
                y[leg] = PersonRig.AnkleHeight + g.Lift * MathF.Sin(MathF.PI * MathF.Pow(s, 0.8f));
                toe[leg] = 25f * MathF.Sin(MathF.PI * MathF.Min(1f, s * 1.6f)) * (1f - s);
                down[leg] = false;
            }
        }

        // hip height: a walker vaults over the straight standing leg; a runner keeps a bent leg and flies between steps
        float hip;
        float runHip = PersonRig.AnkleHeight + MathF.Sqrt(reachLimit * reachLimit * 0.93f - a * a);
        if (!g.Running)
        {
            hip = float.MaxValue;
            for (int leg = 0; leg < 2; leg++)
                if (down[leg]) hip = MathF.Min(hip, PersonRig.AnkleHeight + MathF.Sqrt(reachLimit * reachLimit - z[leg] * z[leg]));
            hip = MathF.Min(hip, PersonRig.PelvisHeight - PersonRig.HipDrop);
        }
        else
        {
            float ph = u % 0.5f * 2f; // each step: stance then flight
            float stance = g.Stance * 2f;
            hip = ph < stance
                ? runHip - 0.03f * MathF.Sin(MathF.PI * ph / stance)
                : runHip + 0.045f * MathF.Sin(MathF.PI * (ph - stance) / (1f - stance));
        }
        p.Pelvis = new Vector3(0, hip + PersonRig.HipDrop, 0);
        for (int leg = 0; leg < 2; leg++) Leg(p, leg == 0 ? -1 : 1, z[leg], y[leg], toe[leg]);

        float swing = MathF.Cos(MathF.Tau * u); // +1 when the left foot is forward
        float lean = g.Running ? (arms == Arms.Rifle ? 14f : 10f) : 3f;
        p[HumanoidBone.Spine] = Pitch(-lean * 0.5f) * Yaw(-swing * (g.Running ? 6f : 4f));
        p[HumanoidBone.Chest] = Pitch(-lean * 0.5f) * Yaw(-swing * (g.Running ? 6f : 3f));
        p[HumanoidBone.Head] = Pitch(lean * 0.6f) * Yaw(swing * 3f);
        p[HumanoidBone.Hips] = Yaw(swing * (g.Running ? 6f : 5f));

        switch (arms)
        {
            case Arms.Swing:
                for (int side = -1; side <= 1; side += 2)
                {
                    float fwd = (side < 0 ? -swing : swing) * 20f; // an arm swings with the opposite leg
                    p[Side(HumanoidBone.LeftUpperArm, side)] = Roll(side * 6f) * Pitch(-fwd);
                    p[Side(HumanoidBone.LeftLowerArm, side)] = Pitch(-(12f + MathF.Max(0f, fwd) * 0.9f));
                }
                break;
            case Arms.Panic:
                // hands up round the head, flailing with the stride; the head looks back over a shoulder
                for (int side = -1; side <= 1; side += 2)
                {
                    float flail = MathF.Sin(MathF.Tau * u + (side < 0 ? 0f : MathF.PI)) * 14f;
                    p[Side(HumanoidBone.LeftUpperArm, side)] = Roll(side * 28f) * Pitch(-150f - flail);
                    p[Side(HumanoidBone.LeftLowerArm, side)] = Pitch(-35f + flail);
                    p[Side(HumanoidBone.LeftShoulder, side)] = Roll(side * 8f);
                }
                p[HumanoidBone.Head] = Pitch(-6f) * Yaw(MathF.Sin(MathF.Tau * u * 0.5f) * 25f);
                break;
            case Arms.Rifle:
                // the left hand holds the rifle across the body, the right steadies its fore-end
                float bob = swing * (g.Running ? 4f : 2f);
                p[HumanoidBone.LeftUpperArm] = Roll(12f) * Pitch(-28f + bob);
                p[HumanoidBone.LeftLowerArm] = Pitch(-62f);
                p[HumanoidBone.LeftHand] = Yaw(35f) * Pitch(75f);
                p[HumanoidBone.RightUpperArm] = Roll(-26f) * Pitch(-42f - bob);
                p[HumanoidBone.RightLowerArm] = Yaw(-30f) * Pitch(-80f);
                break;
        }
    }

    static void IdlePose(float t, Pose p)
    {
        // breathing: the chest lifts and the shoulders with it; the weight shifts a little from foot to foot
        float breath = Wave(t, 3.2f);
        float sway = Wave(t, 3.2f, 0.25f);
        p.Pelvis = new Vector3(sway * 0.012f, PersonRig.PelvisHeight - 0.012f, 0);
        for (int side = -1; side <= 1; side += 2) Leg(p, side, 0.0f, PersonRig.AnkleHeight);
        p[HumanoidBone.Spine] = Roll(-sway * 1.2f);
        p[HumanoidBone.Chest] = Pitch(-1.5f * breath);
        p[HumanoidBone.Neck] = Pitch(1.2f * breath);
        p[HumanoidBone.Head] = Yaw(Wave(t, 3.2f, 0.1f) * 4f);
        for (int side = -1; side <= 1; side += 2)
        {
            p[Side(HumanoidBone.LeftShoulder, side)] = Roll(-side * 1.5f * breath);
            p[Side(HumanoidBone.LeftUpperArm, side)] = Roll(side * 7f) * Pitch(2f * breath);
            p[Side(HumanoidBone.LeftLowerArm, side)] = Pitch(-10f);
        }
    }

    static void TalkPose(float t, Pose p)
    {
        IdlePose(t, p);
        // the right hand makes a point, the left opens; the head nods along
        float beat = Wave(t, 1.2f), slow = Wave(t, 2.4f);
        p[HumanoidBone.RightUpperArm] = Roll(-8f - 6f * slow) * Pitch(-28f - 12f * beat);
        p[HumanoidBone.RightLowerArm] = Yaw(-20f) * Pitch(-70f - 18f * Wave(t, 0.6f));
        p[HumanoidBone.RightHand] = Roll(-20f * beat);
        float open = Smooth(0.5f + 0.5f * Wave(t, 2.4f, 0.3f));
        p[HumanoidBone.LeftUpperArm] = Roll(-8f - 10f * open) * Pitch(-10f - 22f * open);
        p[HumanoidBone.LeftLowerArm] = Yaw(25f * open) * Pitch(-25f - 45f * open);
        p[HumanoidBone.Head] = Pitch(5f * Wave(t, 0.8f)) * Yaw(8f * slow);
        p[HumanoidBone.Chest] = Yaw(5f * slow) * Pitch(-2f);
    }

    /// <summary>A fall: the knees give, then the body tips over its feet and lies flat, arms out.</summary>
    static void FallPose(float t, Pose p, bool forward)
    {
        float dir = forward ? 1f : -1f;
        float buckle = Smooth(t / 0.3f) * (1f - Smooth((t - 0.45f) / 0.4f));
        float tip = MathF.Pow(Math.Clamp((t - 0.12f) / 0.68f, 0f, 1f), 2f); // falls faster and faster
        float settle = Smooth((t - 0.8f) / 0.3f);
        float angle = 90f * tip - 4f * MathF.Sin(MathF.PI * settle) * (1f - settle);

        // tip over about the feet; the chest (or back) is this far from the spine when it lands
        p[HumanoidBone.Root] = Pitch(dir * angle);
        p.Root = new Vector3(0, (forward ? 0.13f : 0.15f) * MathF.Sin(Rad(angle)), 0);
        p.Pelvis = new Vector3(0, PersonRig.PelvisHeight - 0.2f * buckle, dir * 0.05f * buckle);
        for (int side = -1; side <= 1; side += 2) Leg(p, side, side * 0.0f + dir * 0.05f * buckle, PersonRig.AnkleHeight);
        p[HumanoidBone.Spine] = Pitch(-dir * 18f * buckle);
        p[HumanoidBone.Chest] = Pitch(-dir * 10f * buckle);
        float flung = Smooth((t - 0.15f) / 0.6f);
        if (forward)
        {
            // the arms go out to break the fall and end up over the head; the face turns aside
            for (int side = -1; side <= 1; side += 2)
            {
                p[Side(HumanoidBone.LeftUpperArm, side)] = Roll(side * (10f + 35f * flung)) * Pitch(-168f * flung);
                p[Side(HumanoidBone.LeftLowerArm, side)] = Pitch(-25f * flung);
            }
            p[HumanoidBone.Head] = Yaw(70f * settle) * Pitch(-10f * settle);
        }
        else
        {
            // thrown back: arms wide, head back
            for (int side = -1; side <= 1; side += 2)
            {
                p[Side(HumanoidBone.LeftUpperArm, side)] = Roll(side * 75f * flung) * Pitch(-20f * flung);
                p[Side(HumanoidBone.LeftLowerArm, side)] = Pitch(-30f * flung);
            }
            p[HumanoidBone.Head] = Pitch(20f * flung) * Yaw(-25f * settle);
        }
    }
}
