/*
 * Moves one street figure from its first destination to its removal or death. SetDestination sends
 * it off and picks its gait, and OnUpdate then removes a passer-by on arrival. Hit lowers the
 * health and, once that is used up, Death records where and when the body fell; from then on
 * OnUpdate only sinks it between those recorded points. The animation flags are written as a set,
 * so one gait replaces another.
 */
using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.Animation;
using Vantage.Engine.Navigation;
using Vantage.Engine.Rendering;

namespace Vantage.Game;

/// <summary>
/// A person in the street, passer-by (tag "Citizen") or a target's figure (tag "Target"): walks or runs with
/// its agent, takes hits, falls and sinks into the ground, and fails the mission when a passer-by dies.
/// </summary>
public sealed partial class Citizen : Behaviour
{
    public const float WalkSpeed = 1.5f;
    public const float RunSpeed = 3.6f;
    public const float SinkHeight = -1.15f;
    public const float SinkSeconds = 1.15f;
    public const int HeadshotBonus = 25;
    /// <summary>The talking pose a Speak step shows.</summary>
    public const string TalkParameter = "Speak";
    /// <summary>The pavement and road areas of the navigation mesh.</summary>
    public const int PavementArea = 0, RoadArea = 4;

    public NavAgent? NavMesh;
    public SceneObject? Dest;
    public SkinnedBodyRenderer? SMR;
    public AnimationController? AnimatorC;
    public bool IsDead;
    public float DeathTime;
    public Vector3 DeathEndPos;
    public Vector3 DeathStartPos;
    public IMissionReports? PlayScrnCtrl;
    public int Health = 100;
    public bool NoPanic;
    public bool ShootPlayerPanic;
    public bool PrefCarretera;

    /// <summary>
    /// Set by SetDestination; until then the arrival test in OnUpdate is skipped.
    /// </summary>
    bool sent;

    protected override void OnStart()
    {
        PlayScrnCtrl = SceneObject.FindWithTag(Tags.PlayScreenController)?.GetComponent<IMissionReports>();
        AnimatorC = Owner.GetComponent<AnimationController>();
        NavMesh = Owner.GetComponent<NavAgent>();
        // The lookups above serve both tags, but only a passer-by picks its own destination; a
        // target's figure waits for a call to SetDestination.
        if (!Owner.CompareTag(Tags.Citizen)) return;
        var spawns = SceneObject.FindAllWithTag(Tags.Spawn);
        if (spawns.Count == 0) return;
        Dest = spawns[Rng.Range(0, spawns.Count)];
        SetDestination(Dest.Transform.Position, Enums.Action.Walk);
    }

    protected override void OnUpdate()
    {
        if (IsDead)
        {
            // Clamped, so the body rests at DeathEndPos once the time is up. Halfway, 0.575 s
            // after death, t is 0.5, and a body that fell at height 0 is at -0.575.
            float t = Math.Clamp((GameTime.Time - DeathTime) / SinkSeconds, 0f, 1f);
            Transform.Position = Vector3.Lerp(DeathStartPos, DeathEndPos, t);
            return;
        }
        var agent = NavMesh;
        // A person never sent anywhere (a street without spawn points, a figure on show) has not arrived.
        if (agent == null || !sent || agent.PathPending || !Owner.CompareTag(Tags.Citizen)) return;
        // Being within the stopping distance is not enough: a person who still has a path and is
        // still moving stays until the velocity is zero.
        if (agent.RemainingDistance <= agent.StoppingDistance && (!agent.HasPath || agent.Velocity.LengthSquared() == 0f))
            SceneObject.Destroy(Owner);
    }

    public void SetDestination(Vector3 dest, Enums.Action action)
    {
        NavMesh ??= Owner.GetComponent<NavAgent>();
        if (PrefCarretera && NavMesh != null)
        {
            // Equal costs make road as cheap as pavement, so the shorter way wins. They are set
            // before the destination so that its path is planned with them.
            NavMesh.SetAreaCost(RoadArea, 1f);
            NavMesh.SetAreaCost(PavementArea, 1f);
        }
        NavMesh?.SetDestination(dest);
        sent = true;
        // An action without a case here still changes the destination, but keeps the current speed
        // and animation.
        switch (action)
        {
            case Enums.Action.Walk: WalkAnim(); break;
            case Enums.Action.Run: RunForestRun(); break;
            case Enums.Action.RunWeapon: RunWeapon(); break;
            case Enums.Action.WalkWeapon: WalkWeapon(); break;
        }
    }

    public void WalkAnim() => Apply(WalkSpeed, escape: false, walk: true, runWeapon: false, walkWeapon: false);

    public void RunForestRun()
    {
        // A person who does not panic keeps the present speed and animation, though SetDestination
        // has already given the new destination.
        if (NoPanic) return;
        Apply(RunSpeed, escape: true, walk: false, runWeapon: false, walkWeapon: false);
    }

    public void RunWeapon() => Apply(Rng.Range(3f, 5f), escape: false, walk: false, runWeapon: true, walkWeapon: false);

    public void WalkWeapon() => Apply(WalkSpeed, escape: false, walk: false, runWeapon: false, walkWeapon: true);

    /// <summary>
    /// Writes every gait flag, not just the new one, so no earlier gait or talking pose stays on.
    /// The speed is set even without an animation controller.
    /// </summary>
    void Apply(float speed, bool escape, bool walk, bool runWeapon, bool walkWeapon)
    {
        if (NavMesh != null) NavMesh.Speed = speed;
        var a = AnimatorC ??= Owner.GetComponent<AnimationController>();
        if (a == null) return;
        a.SetBool("Escape", escape);
        a.SetBool("Walk", walk);
        a.SetBool("RunWeapon", runWeapon);
        a.SetBool("WalkWeapon", walkWeapon);
        a.SetBool(TalkParameter, false);
    }

    /// <summary>
    /// Clears the animation flags only; the agent keeps its speed and destination.
    /// </summary>
    public void ActivateIdleState()
    {
        var a = AnimatorC ??= Owner.GetComponent<AnimationController>();
        if (a == null) return;
        a.SetBool("Walk", false);
        a.SetBool("Escape", false);
        a.SetBool("WalkWeapon", false);
        a.SetBool("RunWeapon", false);
        a.SetBool(TalkParameter, false);
    }

    /// <summary>Stands still and talks (a Speak step).</summary>
    public void Talk()
    {
        ActivateIdleState();
        // Must follow ActivateIdleState, which clears this flag and also looks up the controller
        // if it is still missing.
        AnimatorC?.SetBool(TalkParameter, true);
    }

    public void SetMaterial(Material mat)
    {
        if (SMR != null) SMR.Material = mat;
    }

    /// <summary>A shot struck this person. The dead take no more hits: no second fall, no second failure.</summary>
    public void Hit(bool isBack, bool isHeadshot)
    {
        if (IsDead) return;
        // Without a selected weapon the hit costs nothing. With a damage of 40, health goes 100,
        // 60, 20, -20, so the third hit kills; a headshot takes no extra health.
        Health -= WeaponsManager.Instance?.SelectedWeapon?.Damage ?? 0;
        if (Health <= 0) Death(isBack, isHeadshot);
    }

    void Death(bool isBack, bool isHeadshot)
    {
        if (isHeadshot)
            PlayScrnCtrl?.HeadshotScored(HeadshotBonus);
        var p = Transform.Position;
        DeathStartPos = p;
        // SinkHeight is an absolute height, not a depth below the feet, so a body that falls on
        // higher ground sinks further in the same time.
        DeathEndPos = new Vector3(p.X, SinkHeight, p.Z);
        DeathTime = GameTime.Time;
        Log.Debug($"Death from behind: {isBack}");
        IsDead = true;
        var agent = NavMesh ??= Owner.GetComponent<NavAgent>();
        // From here OnUpdate writes the position itself, so the agent must no longer steer the
        // body.
        if (agent != null) agent.Enabled = false;
        var a = AnimatorC ??= Owner.GetComponent<AnimationController>();
        a?.SetBool(isBack ? "DeathF" : "DeathB", true);
        if (Owner.CompareTag(Tags.Citizen)) PlayScrnCtrl?.FailedMission(Enums.GameOverType.CitizenDead);
    }
}
