using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game;

/// <summary>
/// What the sniper controls need of the play screen. The play screen's own partial files implement it, so the
/// controls can be tried on a small rig without the whole mission scene.
/// </summary>
public interface IPlayScreen
{
    /// <summary>The mission is being played: the controls are live.</summary>
    bool IsGameStarted { get; }
    bool IsReloading { get; }
    /// <summary>The zoom level last read (1 = the plain view).</summary>
    float CurrentZoom { get; }
    /// <summary>The vertical field of view, in degrees, of what the player sees: the plain view's or the scope's.</summary>
    float ViewFieldOfView { get; }
    /// <summary>A kill is being shown: the controls rest.</summary>
    bool KillShowing { get; }
    Slider? ZoomSlider { get; }
    /// <summary>The tracer fired on a miss.</summary>
    Template? BulletTrailPrefab { get; }
    bool IsThereAnyTargetAlive();
    /// <summary>The shot left no target alive: the mission is won, unless that kill came at a forbidden moment.</summary>
    void LastTargetDown();
    /// <summary>The clip ran out: no shots, and the plain view, until <see cref="ReloadFinished"/>.</summary>
    void ReloadStarted();
    void ReloadFinished();
    void BulletCamActivated();
    void BulletCamDeactivated();
    /// <summary>A shot hurt a person who stays up: the hit marker shows.</summary>
    void PersonHit();
}

/// <summary>A person in the street as a shot sees it: a crowd citizen or a target's figure.</summary>
public interface IPerson
{
    bool IsDead { get; }
    /// <summary>Takes the selected weapon's damage.</summary>
    void Hit(bool isBack, bool isHeadshot);
    /// <summary>Panics after a shot (a person marked not to panic ignores it).</summary>
    void RunForestRun();
}

/// <summary>A target's route holder, which turns it towards its escape after a shot.</summary>
public interface IFleeing
{
    void Escape();
}

/// <summary>Allocation-free walks over the objects of a tag, for code that runs on every shot or frame.</summary>
static class TaggedObjects
{
    /// <summary>
    /// Calls <paramref name="act"/> with the first component of the kind on every active object with the tag.
    /// The objects are listed into <paramref name="scratch"/> first, so a handler may create or retag objects.
    /// </summary>
    public static void ForEach<T>(string tag, List<SceneObject> scratch, Action<T> act) where T : class
    {
        SceneObject.FindAllWithTag(tag, scratch);
        foreach (var o in scratch)
            if (o.GetComponent<T>() is { } c) act(c);
        scratch.Clear();
    }
}
