using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.Rendering;

namespace Vantage.Game;

/// <summary>
/// The bullet camera: after the shot that kills the last target, the world stands still while a camera
/// follows a bullet model from the muzzle to the impact, on real time; then it hands back to the play screen.
/// A 2-second launch creeps the bullet forward with the camera close behind it, then it flies at 20 m/s.
/// </summary>
public class CreateBullet : Behaviour
{
    public const string BulletResource = "Bullet";
    public const string ModelName = "Model";
    public const int Idle = 0, Launch = 1, Flight = 2, Done = 3;
    /// <summary>
    /// When the bullet arrives, the world runs at this pace while the camera hands back (half a second of game
    /// time), so the kill is seen in slow motion; then at full speed again.
    /// </summary>
    public const float KillSlowMotion = 0.25f;
    public const float HandBack = 0.5f;

    static readonly Vector3 CamLaunch = new(-0.15f, 0f, -0.35f), CamClose = new(0.06f, 0f, -0.15f);

    public SceneObject? Bullet;
    public SceneObject? Model;
    public Camera? BulletCam;
    public bool IsFired;
    public float StartTime;
    public Vector3 StartPos;
    public Vector3 TargetPos;
    public IPlayScreen? PlayScreenCtrl;
    public int State;
    public Vector3 BulletInitialPos;
    public float Distance;
    public float StartToTargetTime;

    protected override void OnStart()
    {
        BulletCam = SceneObject.FindWithTag(Tags.BulletCam)?.GetComponent<Camera>();
    }

    public void FireBullet(Vector3 StartPosition, Vector3 TargetPosition, Quaternion Rot)
    {
        GameTime.Scale = 0f;
        // the camera may have been disabled before this behaviour's first frame
        BulletCam ??= Owner.Runtime.FindAll<Camera>(includeInactive: true).Find(c => c.Owner.CompareTag(Tags.BulletCam));
        if (BulletCam != null) BulletCam.Enabled = true;
        PlayScreenCtrl?.BulletCamActivated();
        BulletCam?.Transform.Rotation = Rot;

        Bullet = Resources.LoadTemplate(BulletResource)?.Instantiate() ?? new SceneObject(BulletResource);
        Model = Bullet.Find(ModelName);
        Bullet.Transform.Rotation = Rot;
        Bullet.Transform.Position = StartPosition;
        BulletInitialPos = Bullet.Transform.TransformPoint(new Vector3(0f, 0f, -0.8f));
        StartPos = Bullet.Transform.TransformPoint(new Vector3(0f, 0f, 0.6f));
        Bullet.Transform.Position = BulletInitialPos;
        Distance = Vector3.Distance(StartPosition, TargetPosition);
        StartToTargetTime = Distance / 10f;
        BulletCam?.Transform.Position = Bullet.Transform.TransformPoint(new Vector3(-0.3f, 0f, -0.35f));

        IsFired = true;
        StartTime = GameTime.RealTimeSinceStartup;
        TargetPos = TargetPosition;
        State = Launch;
    }

    protected override void OnUpdate()
    {
        if (!IsFired || !SceneObject.Exists(Bullet)) return;
        float now = GameTime.RealTimeSinceStartup;
        var bullet = Bullet!.Transform;
        switch (State)
        {
            case Launch:
            {
                float e = now - StartTime;
                bullet.Position = Angles.Lerp(BulletInitialPos, StartPos, e / 3f);
                Model?.Transform.Rotate(new Vector3(0f, 0f, 2f));
                BulletCam?.Transform.Position = bullet.TransformPoint(CamLaunch);
                if (e > 2f)
                {
                    State = Flight;
                    StartTime = now;
                }
                break;
            }
            case Flight:
            {
                float e = 2f * (now - StartTime);
                float p = StartToTargetTime > 0f ? e / StartToTargetTime : 1f;
                bullet.Position = Angles.Lerp(StartPos, TargetPos, p);
                Model?.Transform.Rotate(new Vector3(0f, 0f, 2f));
                // the last stretch is watched from where the camera got to
                if (e < StartToTargetTime - 0.2f)
                    BulletCam?.Transform.Position = bullet.TransformPoint(Vector3.Lerp(CamLaunch, CamClose, 0.9f * p));
                if (e > StartToTargetTime)
                {
                    State = Done;
                    Finished();
                }
                break;
            }
        }
    }

    void Finished()
    {
        GameTime.Scale = KillSlowMotion;
        Invoke(nameof(EndSlowMotion), HandBack);
        Model?.SetActive(false);
        Invoke(nameof(HandBackToScreen), HandBack);
        SceneObject.Destroy(Bullet);
    }

    void EndSlowMotion() => GameTime.Scale = 1f;

    /// <summary>
    /// The player skips the kill: the bullet arrives, the slow motion ends and the play screen takes over at
    /// once, as it would have after the hand-back.
    /// </summary>
    public void SkipToEnd()
    {
        if (!IsFired || handedBack) return;
        if (State != Done)
        {
            State = Done;
            Model?.SetActive(false);
            if (SceneObject.Exists(Bullet)) SceneObject.Destroy(Bullet);
        }
        CancelInvoke(nameof(EndSlowMotion));
        CancelInvoke(nameof(HandBackToScreen));
        EndSlowMotion();
        HandBackToScreen();
    }

    bool handedBack;

    // Called here rather than by name on the screen: a name looked up on another type misses an interface
    // member implemented explicitly, and a missed delayed call only warns.
    void HandBackToScreen()
    {
        handedBack = true;
        PlayScreenCtrl?.BulletCamDeactivated();
    }
}
