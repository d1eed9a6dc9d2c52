using Vantage.Engine;
using Vantage.Engine.Navigation;

namespace Vantage.Game;

/// <summary>
/// Runs a scripted target's route on its figure, one step at a time. Reaching the end of the route is an
/// escape and fails the mission; a kill during a step that forbids it fails it too. Every shot sends the
/// target running to the route's last point.
/// </summary>
public sealed partial class TargetScript : Behaviour
{
    public SceneObject[] Route = [];
    public int NextActionIndex;
    public bool InAction;
    public SceneObject? TargetObj;
    public bool IsStarted;
    public Citizen? CitizenScript;
    public NavAgent? NaviMesh;
    public bool IsWalking;
    /// <summary>While set the route does not advance; only a template sets it.</summary>
    public bool IsDead;
    public bool TargetEscaped;
    public IMissionReports? PlayScrnCtrl;
    public bool Casco;
    public bool Mochila;
    public bool Maletin;
    public bool Arma;
    public bool Bomba;
    public bool Tutorial;
    public bool NoPanic;
    public bool ShootPlayerPanic;
    public bool BadMaterials;
    public bool WalkCarretera;
    public int MaterialIndex;
    public TargetActionData? actionData;

    bool timingReported;
    // An escape order that came while the figure was still hidden; it runs once the figure is shown.
    bool escapeWhenShown;

    protected override void OnStart() =>
        PlayScrnCtrl = SceneObject.FindWithTag(Tags.PlayScreenController)?.GetComponent<IMissionReports>();

    public void SetTargetObject(SceneObject targetObj)
    {
        TargetObj = targetObj;
        CitizenScript = targetObj.GetComponent<Citizen>();
        NaviMesh = targetObj.GetComponent<NavAgent>();
        IsStarted = true;
        if (CitizenScript != null && LevelsManager.Instance?.ActiveMission is { } mission)
            CitizenScript.Health = mission.Health;
    }

    bool FigureDead => CitizenScript != null && CitizenScript.IsDead;

    protected override void OnUpdate()
    {
        CheckTiming();
        if (!IsStarted || FigureDead || TargetEscaped) return;
        if (!InAction)
        {
            ChangeAction();
            return;
        }
        var agent = NaviMesh;
        if (IsWalking && agent != null && !agent.PathPending && agent.IsActiveAndEnabled
            && agent.RemainingDistance <= agent.StoppingDistance
            && (!agent.HasPath || agent.Velocity.LengthSquared() == 0f))
            InAction = false;
    }

    /// <summary>
    /// Reports a kill made during a step that forbids it, once. True once this target has reported it, so
    /// the play screen can hear of it at the moment of the last kill, before a success is declared.
    /// </summary>
    public bool CheckTiming()
    {
        if (!timingReported && FigureDead && actionData != null && !actionData.CanDie)
        {
            timingReported = true;
            PlayScrnCtrl?.FailedMission(Enums.GameOverType.Timing);
        }
        return timingReported;
    }

    void ChangeAction()
    {
        if (InAction || TargetEscaped || IsDead) return;
        if (NextActionIndex >= Route.Length)
        {
            Log.Debug("Has PERDIDO ESCAPARON");
            TargetEscaped = true;
            PlayScrnCtrl?.FailedMission(Enums.GameOverType.Escaped);
            SceneObject.Destroy(TargetObj);
            return;
        }
        IsWalking = false;
        var step = Route[NextActionIndex];
        NextActionIndex++;
        actionData = step.GetComponent<TargetActionData>();
        InAction = true;
        var kind = actionData?.Type ?? Enums.Action.Spawn;
        switch (kind)
        {
            case Enums.Action.Spawn:
                if (TargetObj != null)
                {
                    TargetObj.Transform.Position = step.Transform.Position;
                    TargetObj.SetActive(true);
                }
                InAction = false;
                if (escapeWhenShown)
                {
                    escapeWhenShown = false;
                    // A route whose last step is this Spawn has nowhere to run to: it escapes next frame.
                    if (NextActionIndex < Route.Length) Escape();
                }
                break;
            case Enums.Action.Walk or Enums.Action.Run or Enums.Action.RunWeapon or Enums.Action.WalkWeapon:
                CitizenScript?.SetDestination(step.Transform.Position, kind);
                IsWalking = true;
                break;
            case Enums.Action.Wait:
                CitizenScript?.ActivateIdleState();
                Invoke(nameof(FinishWaitAction), actionData!.Time);
                break;
            case Enums.Action.Speak:
                // Stands and talks until an escape order moves it on.
                CitizenScript?.Talk();
                break;
        }
    }

    void FinishWaitAction() => InAction = false;

    /// <summary>The player fired: unless it ignores shots, the target makes for its route's last point.</summary>
    public void Escape()
    {
        // The dead are not moved on: the current step stays the one the kill happened in.
        if (NoPanic || Route.Length == 0 || FigureDead) return;
        if (TargetObj != null && !TargetObj.ActiveSelf && !TargetEscaped)
        {
            // Hidden figures are not bound to their agents yet; they run once they appear.
            escapeWhenShown = true;
            return;
        }
        // A wait cut short must not end the run that replaces it.
        CancelInvoke(nameof(FinishWaitAction));
        InAction = false;
        NextActionIndex = Route.Length - 1;
        actionData = Route[^1].GetComponent<TargetActionData>();
        if (actionData != null) actionData.Type = Arma ? Enums.Action.RunWeapon : Enums.Action.Run;
    }
}
