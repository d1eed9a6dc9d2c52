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
    bool IsReloading { get; set; }
    /// <summary>The zoom level last read (1 = the plain view).</summary>
    float CurrentZoom { get; }
    Slider? ZoomSlider { get; }
    /// <summary>The tracer fired on a miss.</summary>
    Template? BulletTrailPrefab { get; }
    bool IsThereAnyTargetAlive();
    /// <summary>The shot left no target alive: the mission is won, unless that kill came at a forbidden moment.</summary>
    void LastTargetDown();
    void UpdateZoom();
    void ReloadFinished();
    void BulletCamActivated();
    void BulletCamDeactivated();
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
    /// <summary>Calls <paramref name="act"/> with the first component of the kind on every active object with the tag.</summary>
    public static void ForEach<T>(string tag, Action<T> act) where T : class
    {
        var objects = Runtime.Current!.Objects;
        // counted first: a handler may create objects
        int count = objects.Count;
        for (int i = 0; i < count; i++)
        {
            var o = objects[i];
            if (o.Tag != tag || !o.ActiveInHierarchy || o.IsDestroyed) continue;
            var c = o.GetComponent<T>();
            if (c != null) act(c);
        }
    }
}
