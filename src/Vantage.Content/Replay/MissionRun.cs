using System.Numerics;
using Vantage.Content.Scenes;
using Vantage.Engine;
using Vantage.Game;

namespace Vantage.Content.Replay;

/// <summary>The state of a run at one moment, as one number, and what went into it in words.</summary>
public readonly record struct RunDigest(int Second, int Frame, ulong Hash, string Summary);

/// <summary>
/// A run that starts the way a recording says: the random source reseeded, the advertisements on or off, and the
/// mission opened from the main menu once the splash has made the managers. A recorded run and its replays begin
/// here alike; the store is the one thing each brings itself (the player's, or the recording's copy).
/// </summary>
public static class MissionRun
{
    /// <summary>Sets up a runtime whose game content is registered and loads the first scene.</summary>
    public static void Begin(Runtime runtime, RunRecording start)
    {
        runtime.MakeCurrent();
        runtime.Random.Reseed(start.Seed);
        runtime.SetService(new AdService { Enabled = start.Ads });
        MissionContent.StartFromMenu(runtime, start.Mission.City, start.Mission.Group, start.Mission.Mission);
        runtime.Scenes.Load(GameSetup.FirstScene);
    }

    /// <summary>
    /// Replays a recording without a window, on the resources under <paramref name="resourcesRoot"/>, in a data folder
    /// of its own that starts with the recording's store; the digests of every second and of the end.
    /// </summary>
    public static List<RunDigest> ReplayHeadless(RunRecording recording, string resourcesRoot)
    {
        var folder = Path.Combine(Path.GetTempPath(), "vantage-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            var runtime = StartReplay(recording, resourcesRoot, folder, rethrow: true, out var player);
            using (runtime)
            {
                while (!player.Finished) runtime.Step(0f);
                return player.Digests.Finish(runtime);
            }
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>A runtime on a fresh data folder holding the recording's store, set up and fed by a <see cref="RunReplayer"/>.</summary>
    public static Runtime StartReplay(RunRecording recording, string resourcesRoot, string dataFolder, bool rethrow, out RunReplayer player,
        Action<Runtime>? services = null)
    {
        Directory.CreateDirectory(dataFolder);
        if (recording.Store.Length > 0) File.WriteAllText(Path.Combine(dataFolder, KeyValueStore.FileName), recording.Store);
        var runtime = new Runtime(new RuntimeOptions { ResourcesRoot = resourcesRoot, DataFolder = dataFolder, RandomSeed = recording.Seed, RethrowErrors = rethrow });
        runtime.MakeCurrent();
        GameSetup.Register(runtime);
        services?.Invoke(runtime);
        player = new RunReplayer(recording);
        runtime.InputTap = player;
        Begin(runtime, recording);
        return runtime;
    }

    /// <summary>
    /// The first place two runs part: the second of game time (or the end) of the first digest that differs, with
    /// both summaries; null when they agree throughout.
    /// </summary>
    public static string? FirstDifference(IReadOnlyList<RunDigest> recorded, IReadOnlyList<RunDigest> replayed)
    {
        for (int i = 0; i < Math.Max(recorded.Count, replayed.Count); i++)
        {
            if (i >= recorded.Count || i >= replayed.Count)
                return $"the runs end apart: the recording has {recorded.Count} digests, the replay {replayed.Count}";
            if (recorded[i].Hash == replayed[i].Hash && recorded[i].Second == replayed[i].Second) continue;
            string when = recorded[i].Second < 0 ? "at the end" : $"at second {recorded[i].Second} of game time";
            return $"the runs part {when} (frame {recorded[i].Frame}):\n  recorded: {recorded[i].Summary}\n  replayed: {replayed[i].Summary}";
        }
        return null;
    }
}

/// <summary>
/// Takes a digest each time game time passes a whole second, and one at the end: the scene, the outcome, the coins,
/// the shots fired and the clip, the view's turn, and where every person is, alive or not, with their health.
/// </summary>
public sealed class RunDigests
{
    readonly List<RunDigest> digests = [];
    readonly List<SceneObject> people = [];
    int frame, nextSecond = 1;
    float lastTimer = float.MaxValue;

    public int Shots { get; private set; }
    public IReadOnlyList<RunDigest> Taken => digests;

    /// <summary>Called before every frame: looks at the state the last frame left.</summary>
    public void Observe(Runtime runtime)
    {
        if (runtime.FindWithTag(Tags.WeaponBarrel)?.GetComponent<PlayerShooting>() is { } rifle)
        {
            // the rifle's timer restarts at every shot it fires
            if (rifle.timer < lastTimer && lastTimer != float.MaxValue && rifle.timer < rifle.timeBetweenBullets) Shots++;
            lastTimer = rifle.timer;
        }
        else lastTimer = float.MaxValue;
        if (frame > 0 && runtime.Time.Time >= nextSecond)
        {
            int second = (int)Math.Floor(runtime.Time.Time);
            digests.Add(Take(runtime, second));
            nextSecond = second + 1;
        }
        frame++;
    }

    /// <summary>The digests so far and one of the state now (second −1).</summary>
    public List<RunDigest> Finish(Runtime runtime)
    {
        Observe(runtime);
        return [.. digests, Take(runtime, -1)];
    }

    RunDigest Take(Runtime runtime, int second)
    {
        runtime.MakeCurrent();
        ulong h = 14695981039346656037UL;
        void Mix(long v)
        {
            for (int i = 0; i < 8; i++) { h ^= (byte)(v >> (8 * i)); h *= 1099511628211UL; }
        }
        void MixF(float f) => Mix(BitConverter.SingleToInt32Bits(f));
        void MixV(Vector3 v) { MixF(v.X); MixF(v.Y); MixF(v.Z); }

        var scene = runtime.Scenes.ActiveName;
        foreach (var c in scene) Mix(c);
        var play = runtime.FindWithTag(Tags.PlayScreenController)?.GetComponent<PlayScreenController>();
        var outcome = play?.Outcome ?? MissionOutcome.None;
        Mix((int)outcome);
        int coins = RootTag.Get<CoinManager>()?.Coin ?? 0;
        Mix(coins);
        Mix(Shots);
        var rifle = runtime.FindWithTag(Tags.WeaponBarrel)?.GetComponent<PlayerShooting>();
        Mix(rifle?.BulletCount ?? -1);
        var view = runtime.FindWithTag(Tags.Player)?.Transform.Rotation ?? Quaternion.Identity;
        MixF(view.X); MixF(view.Y); MixF(view.Z); MixF(view.W);
        int count = 0, dead = 0;
        foreach (var tag in new[] { Tags.Target, Tags.Citizen })
        {
            runtime.FindAllWithTag(tag, people);
            foreach (var o in people)
            {
                count++;
                MixV(o.Transform.Position);
                if (o.GetComponent<Citizen>() is { } c)
                {
                    Mix(c.Health);
                    Mix(c.IsDead ? 1 : 0);
                    if (c.IsDead) dead++;
                }
            }
        }
        var yaw = Angles.ToEuler(view);
        string summary = FormattableString.Invariant(
            $"scene {scene}, outcome {outcome}, coins {coins}, shots {Shots}, clip {rifle?.BulletCount ?? -1}, view {yaw.X:0.###}/{yaw.Y:0.###}, {count} people ({dead} dead), time {runtime.Time.Time:0.###} s");
        return new RunDigest(second, frame, h, summary);
    }
}

/// <summary>
/// Records a run: every frame's time step and input as the host handed them over, from the first frame on, with the
/// digests of the recorded run beside it. The recording is live (a crash report can save it at any moment).
/// </summary>
public sealed class RunRecorder : IInputTap
{
    RunRecorder(RunRecording recording) => Recording = recording;

    public RunRecording Recording { get; }
    public RunDigests Digests { get; } = new();

    /// <summary>The recorder of a runtime that records, or null (for a crash report to attach the run).</summary>
    public static RunRecorder? Of(Runtime runtime) => runtime.GetService<RunRecorder>();

    /// <summary>
    /// Starts recording a run of a mission on a runtime whose game content is registered and whose store is the
    /// one the run starts with (nothing has been written to it yet); loads the first scene.
    /// </summary>
    public static RunRecorder Start(Runtime runtime, (int City, int Group, int Mission) mission, int seed, bool ads)
    {
        var store = File.Exists(runtime.Store.FilePath) ? File.ReadAllText(runtime.Store.FilePath) : "";
        var recorder = new RunRecorder(new RunRecording { Seed = seed, Mission = mission, Ads = ads, Store = store });
        runtime.SetService(recorder);
        runtime.InputTap = recorder;
        MissionRun.Begin(runtime, recorder.Recording);
        return recorder;
    }

    public float BeforeFrame(Runtime runtime, float realDelta)
    {
        Digests.Observe(runtime);
        Recording.Frames.Add(runtime.Input.Capture(realDelta));
        return realDelta;
    }

    /// <summary>Stops recording; the digests of every second and of the end, to compare a replay with.</summary>
    public List<RunDigest> Stop(Runtime runtime)
    {
        if (runtime.InputTap == this) runtime.InputTap = null;
        return Digests.Finish(runtime);
    }
}

/// <summary>
/// Feeds a recording's frames to a runtime: each frame's input replaces what the host wrote, and its time step the
/// host's. After the last frame the host's own input goes through again.
/// </summary>
public sealed class RunReplayer(RunRecording recording) : IInputTap
{
    int next;

    public RunDigests Digests { get; } = new();
    public bool Finished => next >= recording.Frames.Count;
    public int FramesPlayed => next;

    public float BeforeFrame(Runtime runtime, float realDelta)
    {
        if (Finished) return realDelta;
        Digests.Observe(runtime);
        var frame = recording.Frames[next++];
        runtime.Input.Apply(frame);
        return frame.Delta;
    }
}
