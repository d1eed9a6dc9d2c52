/*
 * Builds scenes for looking at people and for timing them, all on a test street built with no
 * people of its own. Register ties four names to two builders, each steered by a flag, and
 * RegisterBench adds a plain and a scope scene per head count. The builders make people with
 * Person, set their items and behaviours, and then activate them. From there LineWalker and Faller
 * move and animate them each frame, through the animation parameters named in PersonClips. The
 * crowds draw from seeded random generators, so a scene comes out the same each time it is built.
 */
using System.Numerics;
using Vantage.Content.Templates.People;
using Vantage.Engine;
using Vantage.Engine.Animation;
using Vantage.Engine.Rendering;
using Vantage.Engine.UI;
using Vantage.Game;

namespace Vantage.Content.Dev;

/// <summary>
/// For looking at people: a line-up of every look and dressing item; a crowd of about 60 on the test street doing
/// every clip, seen from the roof; and the same crowd through a scope lens at 100 m.
/// </summary>
public static class PeopleScenes
{
    public const string Lineup = "PeopleLineup", Items = "PeopleItems", Crowd = "PeopleCrowd", Scope = "PeopleScope";

    /// <summary>The view names the host's option takes, and their scenes.</summary>
    public static readonly IReadOnlyDictionary<string, string> Views = new Dictionary<string, string>
    {
        ["lineup"] = Lineup, ["items"] = Items, ["crowd"] = Crowd, ["scope"] = Scope,
    };

    /// <summary>Where the scope view looks from (the test street's roof) and the person it looks at, 100 m off.</summary>
    public static readonly Vector3 ScopeEye = TestStreet.ViewPosition;
    /// <summary>
    /// The scope title measures its distance to this point; the subject itself walks a beat centred
    /// 1.5 further along z.
    /// </summary>
    public static readonly Vector3 ScopeSubject = new(6.2f, 0.15f, 56f);

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(Lineup, r => BuildLineup(r, closeUp: false));
        runtime.Scenes.Register(Items, r => BuildLineup(r, closeUp: true));
        runtime.Scenes.Register(Crowd, r => BuildCrowd(r, scope: false));
        runtime.Scenes.Register(Scope, r => BuildCrowd(r, scope: true));
    }

    /// <summary>
    /// The yaw is in degrees about the vertical axis. With look null the person keeps the
    /// template's own material, which is how the TallBad people are made. Throws if the template
    /// has not been registered.
    /// </summary>
    static SceneObject Person(bool bad, Vector3 position, float yawDegrees, Material? look = null)
    {
        var p = (Resources.LoadTemplate(bad ? PeopleTemplates.TallBad : PeopleTemplates.Tall)
                 ?? throw new InvalidOperationException("The person templates are not registered.")).Instantiate();
        p.Transform.SetPositionAndRotation(position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f));
        if (look is not null) PeopleTemplates.BodyOf(p).Material = look;
        return p;
    }

    /// <summary>
    /// Switches on parts that are already in the template, found by item name in DressingPaths. An
    /// unknown item makes First throw; an empty list changes nothing.
    /// </summary>
    static void Dress(SceneObject person, params string[] items)
    {
        foreach (var item in items)
            person.Find(PeopleTemplates.DressingPaths.First(d => d.Item == item).Path)!.SetActive(true);
    }

    /// <summary>Every look in rows facing the camera, then one person per dressing item and one with all of them.</summary>
    static void BuildLineup(Runtime runtime, bool closeUp)
    {
        TestStreet.Build(runtime, people: 0);
        var looks = PersonLooks.Ordinary.Concat(PersonLooks.Reserved).ToList();
        const int perRow = 11;
        const float dx = 0.8f, rowStep = 2.2f;
        var origin = new Vector3(0f, 0f, 12f);
        // Turns a running index into a place in rows of 11 centred on origin.X. Index 0 stands at
        // x -4, index 10 at +4, and index 33 opens row 3, 6.6 behind the first. The yaw cycles
        // through 172, 180 and 188 degrees by column, so neighbours differ a little.
        SceneObject Stand(int index, bool bad, Material? look)
        {
            int row = index / perRow, col = index % perRow;
            var p = Person(bad, origin + new Vector3((col - (perRow - 1) / 2f) * dx, 0, row * rowStep), 180f + 8f * ((col % 3) - 1), look);
            p.SetActive(true);
            return p;
        }
        int i = 0;
        foreach (var look in looks) Stand(i++, false, look.Material);
        Stand(i++, true, null);
        // Jumps to row 3 so that the dressing items start a fresh row, where the close-up camera
        // is aimed. This relies on the looks and the road worker together filling no more than 33
        // places.
        i = 3 * perRow;
        foreach (var (item, _) in PeopleTemplates.DressingPaths)
        {
            // Arguments are evaluated left to right, so i * 3 already sees the incremented i: the
            // person in place 33 gets look 102 modulo the number of looks.
            var p = Stand(i++, false, PersonLooks.Ordinary[(i * 3) % PersonLooks.Ordinary.Count].Material);
            Dress(p, item);
            // show the backpack from its side
            if (item == PeopleTemplates.Mochila) p.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 110f * MathF.PI / 180f);
        }
        var all = Stand(i++, true, null);
        Dress(all, PeopleTemplates.Arma, PeopleTemplates.Mochila, PeopleTemplates.CascoObra, PeopleTemplates.Arrow);
        var talker = Stand(i, false, PersonLooks.Ordinary[5].Material);
        PeopleHelpers.Animator(talker).SetBool(PersonClips.SpeakParameter, true);

        var eye = runtime.FindWithTag(Tags.MainCamera)!;
        if (closeUp)
        {
            // the row of dressing items, from a little above
            eye.Transform.Position = origin + new Vector3(0.4f, 2.6f, 3 * rowStep - 4.2f);
            // LookAt works from where the eye stands, so the position has to be set first. The
            // target uses 3 * rowStep, the same row the items were started on.
            eye.Transform.LookAt(origin + new Vector3(0.4f, 1.0f, 3 * rowStep));
            eye.GetComponent<Camera>()!.FieldOfView = 62;
        }
        else
        {
            eye.Transform.Position = origin + new Vector3(0f, 4.6f, -6.5f);
            eye.Transform.LookAt(origin + new Vector3(0f, 0.5f, 3.4f));
            eye.GetComponent<Camera>()!.FieldOfView = 52;
        }
        if (runtime.FindWithTag(Tags.ZoomCam)?.GetComponent<Camera>() is { } zoom) zoom.Enabled = false;
        Title("People: every look (top rows), the road worker, each dressing item; the talker at the end");
    }

    /// <summary>About 60 people on the test street, in every clip; <paramref name="scope"/> looks at one of them from 100 m.</summary>
    static void BuildCrowd(Runtime runtime, bool scope)
    {
        TestStreet.Build(runtime, people: 0);
        // The fixed seed makes the crowd repeatable. All the helpers below draw from this one
        // generator, so adding, removing or reordering a draw changes everybody placed after it.
        var r = new Random(5);
        var looks = PersonLooks.Ordinary;
        Material Look() => looks[r.Next(looks.Count)].Material;
        // Side is -1 or 1 and picks the pavement. The random part keeps people 0.9 from both of
        // its edges: with a road 8 wide and a pavement 4 wide, x would fall between 4.9 and 7.1.
        float Pavement(int side) => side * (TestStreet.RoadWidth / 2 + 0.9f + (float)r.NextDouble() * (TestStreet.PavementWidth - 1.8f));
        int count = 0;

        // Sets the walker up before activating it, with a beat of 24 to each side of its start.
        // For bad people Look is not called, so they keep the template's material and use up no
        // random draw for it.
        SceneObject Walker(string clipParameter, float speed, int side, float z, float yaw, bool bad = false, params string[] items)
        {
            var p = Person(bad, new Vector3(Pavement(side), 0.15f, z), yaw, bad ? null : Look());
            Dress(p, items);
            var w = p.AddComponent<LineWalker>();
            w.Speed = speed;
            w.Parameter = clipParameter;
            w.Range = 24f;
            p.SetActive(true);
            count++;
            return p;
        }
        SceneObject Stander(Vector3 at, float yaw, string? parameter = null, params string[] items)
        {
            var p = Person(false, at, yaw, Look());
            Dress(p, items);
            if (parameter is not null) PeopleHelpers.Animator(p).SetBool(parameter, true);
            p.SetActive(true);
            count++;
            return p;
        }

        string[][] extras = [[], [], [PeopleTemplates.Maletin], [PeopleTemplates.Mochila], [], [PeopleTemplates.CascoObra]];
        // Sides alternate, z falls between -20 and 59, and the yaw is 0 or 180, so people walk
        // both ways along the street. Half of the entries in extras are empty, so about half of
        // these walkers carry nothing.
        for (int i = 0; i < 20; i++)
            Walker(PersonClips.WalkParameter, PersonClips.WalkGait.Speed, i % 2 == 0 ? -1 : 1, -20 + r.Next(0, 80), r.Next(2) * 180f, false, extras[i % extras.Length]);
        for (int i = 0; i < 6; i++)
            Walker(PersonClips.EscapeParameter, PersonClips.RunGait.Speed, i % 2 == 0 ? 1 : -1, r.Next(0, 60), r.Next(2) * 180f);
        for (int i = 0; i < 4; i++)
            Walker(PersonClips.WalkWeaponParameter, PersonClips.WalkGait.Speed, 1, 20 + i * 9, 0f, false, PeopleTemplates.Arma);
        for (int i = 0; i < 4; i++)
            Walker(PersonClips.RunWeaponParameter, PersonClips.RunWeaponGait.Speed, -1, 10 + i * 10, 180f, false, PeopleTemplates.Arma, PeopleTemplates.Mochila);
        // road workers crossing at the middle crossing
        for (int i = 0; i < 3; i++)
        {
            var w = Walker(PersonClips.WalkParameter, PersonClips.WalkGait.Speed, 1, -1.5f + i * 1.3f, -90f, true, PeopleTemplates.CascoObra);
            // Replaces the pavement position Walker chose with one on the road. With a yaw of -90
            // the workers walk across it, and the short range keeps them near the crossing.
            w.Transform.Position = new Vector3(-3f + i * 2.5f, 0.15f, -1.5f + i * 1.3f);
            w.GetComponent<LineWalker>()!.Range = 4f;
        }
        // pairs talking, and people standing about
        for (int i = 0; i < 4; i++)
        {
            var at = new Vector3(Pavement(1), 0.15f, 26 + i * 6);
            // The two stand about a metre apart with opposite yaws, so they face each other. In
            // even pairs only the first one speaks, in odd pairs both do.
            Stander(at, -90f, PersonClips.SpeakParameter);
            Stander(at + new Vector3(-1.0f, 0, 0.1f), 90f, i % 2 == 0 ? null : PersonClips.SpeakParameter);
        }
        for (int i = 0; i < 8; i++)
            Stander(new Vector3(Pavement(-1), 0.15f, 5 + i * 8), r.Next(4) * 90f, null, extras[(i + 2) % extras.Length]);
        // people who fall, lie a while and get up again
        for (int i = 0; i < 6; i++)
        {
            var p = Stander(new Vector3(Pavement(i % 2 == 0 ? 1 : -1), 0.15f, 20 + i * 4), i * 60f);
            // Odd ones fall backwards and even ones forwards, so both falls can be seen.
            p.AddComponent<Faller>().Backwards = i % 2 == 1;
        }
        // the one the scope looks at: a grey suit with a briefcase, walking towards the roof
        var subject = Walker(PersonClips.WalkParameter, PersonClips.WalkGait.Speed, 1, 0, 180f, false, PeopleTemplates.Maletin);
        PeopleTemplates.BodyOf(subject).Material = PersonLooks.Ordinary[1].Material;
        subject.Transform.Position = ScopeSubject + new Vector3(0, 0, 1.5f);
        subject.GetComponent<LineWalker>()!.Range = 6f;
        if (runtime.FindWithTag(Tags.ZoomCam) is { } zoom)
        {
            zoom.AddComponent<TestStreet.TestFollower>().Subject = subject.Transform;
            // In the scope scene the main camera itself is the lens, so the zoom camera is not
            // drawn as well; otherwise it follows the subject in its inset.
            if (scope) zoom.GetComponent<Camera>()!.Enabled = false;
        }
        if (scope)
        {
            var eye = runtime.FindWithTag(Tags.MainCamera)!;
            eye.Transform.Position = ScopeEye;
            eye.GetComponent<Camera>()!.FieldOfView = 3.2f; // about 5 m of street across the view at 100 m
            eye.AddComponent<TestStreet.TestFollower>().Subject = subject.Transform;
            Title($"Through the scope: {Vector3.Distance(ScopeEye, ScopeSubject):0} m, the grey suit with a briefcase");
        }
        else
        {
            var eye = runtime.FindWithTag(Tags.MainCamera)!;
            eye.Transform.Position = new Vector3(-2.5f, 9f, 6f);
            eye.Transform.LookAt(new Vector3(3f, 0f, 34f));
            Title($"A crowd of {count} in every clip");
        }
    }

    /// <summary>The scene the frame-cost benchmark times: <paramref name="people"/> walkers on the test street, with or without the scope inset.</summary>
    public static string BenchScene(int people, bool scope) => $"PeopleBench {people}{(scope ? " scope" : "")}";

    /// <summary>Registers <see cref="BenchScene"/> for these counts, plain and with the scope inset.</summary>
    public static void RegisterBench(Runtime runtime, IEnumerable<int> counts)
    {
        // Each pass has its own n and scope, so each registered builder keeps the right pair. A
        // count of 50 gives "PeopleBench 50" and "PeopleBench 50 scope". A repeated count would
        // register the same names again.
        foreach (int n in counts)
            foreach (bool scope in new[] { false, true })
                runtime.Scenes.Register(BenchScene(n, scope), r => BuildBench(r, n, scope));
    }

    static void BuildBench(Runtime runtime, int people, bool scope)
    {
        TestStreet.Build(runtime, people: 0);
        // Seeded the same for both variants, so the plain and scope scenes of one count hold the
        // same people and differ only in the zoom camera.
        var r = new Random(11);
        var looks = PersonLooks.Ordinary;
        // Walking is listed three times so that every fourth person runs: of 100 people 75 walk
        // and 25 run.
        string[] parameters = [PersonClips.WalkParameter, PersonClips.WalkParameter, PersonClips.WalkParameter, PersonClips.EscapeParameter];
        SceneObject? watched = null;
        for (int i = 0; i < people; i++)
        {
            int side = r.Next(2) == 0 ? -1 : 1;
            float x = side * (TestStreet.RoadWidth / 2 + 0.8f + (float)r.NextDouble() * (TestStreet.PavementWidth - 1.6f));
            var p = Person(false, new Vector3(x, 0.15f, -30 + (float)r.NextDouble() * 90f), r.Next(2) * 180f, looks[i % looks.Count].Material);
            var w = p.AddComponent<LineWalker>();
            w.Parameter = parameters[i % parameters.Length];
            w.Speed = w.Parameter == PersonClips.EscapeParameter ? PersonClips.RunGait.Speed : PersonClips.WalkGait.Speed;
            w.Range = 20f;
            p.SetActive(true);
            // Keeps the first person on the positive side of the street beyond z -10 as the one
            // the inset follows. With few people there may be none, and the zoom camera then gets
            // no follower.
            if (watched is null && x > 0 && p.Transform.Position.Z > -10) watched = p;
        }
        if (runtime.FindWithTag(Tags.ZoomCam) is { } zoom)
        {
            if (!scope) zoom.GetComponent<Camera>()!.Enabled = false;
            else if (watched is not null) zoom.AddComponent<TestStreet.TestFollower>().Subject = watched.Transform;
        }
    }

    static void Title(string text)
    {
        var canvas = Canvas.Create("PeopleCanvas");
        var title = UiBuilder.Text(canvas.Owner, "Title", text, 30, UiTheme.Default.Text);
        title.Rect.Place(new Vector2(0, 0), new Vector2(30, 16), new Vector2(1400, 44), new Vector2(0, 0));
    }

    /// <summary>Walks to and fro along the street at its clip's speed, with that clip's parameter set.</summary>
    public sealed class LineWalker : Behaviour
    {
        /// <summary>
        /// The middle of the beat and its direction, taken once in OnStart; distance is measured
        /// against them even after the walker has turned.
        /// </summary>
        Vector3 start, axis;
        public float Speed { get; set; } = 1.5f;
        public float Range { get; set; } = 20f;
        public string Parameter { get; set; } = PersonClips.WalkParameter;

        /// <summary>
        /// Reads position, facing and Parameter as they are at this moment, so all three have to be
        /// set before the behaviour starts. Later changes to Parameter have no effect.
        /// </summary>
        protected override void OnStart()
        {
            start = Transform.Position;
            axis = Transform.Forward;
            PeopleHelpers.Animator(Owner).SetBool(Parameter, true);
        }

        protected override void OnUpdate()
        {
            var forward = Transform.Forward;
            var pos = Transform.Position + forward * Speed * GameTime.Delta;
            // Signed distance from the start along the original direction, positive ahead and
            // negative behind. The second test below asks whether the walker is still heading
            // outwards. At 20.1 with a range of 20 it turns; on the next frame it may still be
            // past 20 but faces inwards, so it does not turn again and get stuck spinning.
            float along = Vector3.Dot(pos - start, axis);
            // turn round at either end of the beat
            if (MathF.Abs(along) > Range && along * Vector3.Dot(forward, axis) > 0f)
                Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * Transform.Rotation;
            Transform.Position = pos;
        }
    }

    /// <summary>Falls every few seconds, lies there, then stands up again.</summary>
    public sealed class Faller : Behaviour
    {
        float clock;
        AnimationController? animator;
        public bool Backwards { get; set; }

        protected override void OnStart() => animator = PeopleHelpers.Animator(Owner);

        /// <summary>
        /// One cycle lasts about 4.5 seconds: standing for 1.5, then about 3 with the fall
        /// parameter set, after which it is cleared and the clock restarts. The GetBool test makes
        /// the parameter get set once per fall instead of on every frame.
        /// </summary>
        protected override void OnUpdate()
        {
            clock += GameTime.Delta;
            var a = animator!;
            string p = Backwards ? PersonClips.DeathBParameter : PersonClips.DeathFParameter;
            if (clock > 1.5f && !a.GetBool(p)) a.SetBool(p, true);
            if (clock > 4.5f) { a.SetBool(p, false); clock = 0f; }
        }
    }
}

static class PeopleHelpers
{
    /// <summary>
    /// Looks on the person's root object only. Callers use the result at once, so a person without
    /// a controller there fails with a null reference.
    /// </summary>
    public static AnimationController Animator(SceneObject person) => person.GetComponent<AnimationController>()!;
}
