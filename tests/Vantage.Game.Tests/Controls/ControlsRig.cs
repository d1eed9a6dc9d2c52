using System.Globalization;
using System.Numerics;
using Vantage.Content.Meshes;
using Vantage.Content.Templates;
using Vantage.Engine;
using Vantage.Engine.Physics;
using Vantage.Engine.Rendering;
using Vantage.Engine.Testing;
using Vantage.Engine.UI;

namespace Vantage.Game.Tests.Controls;

/// <summary>The weapon the rig's player carries.</summary>
sealed record RigWeapon(int Stability = 40, int ClipSize = 5, float ReloadTime = 1.5f, int Class = 1, int MaxZoom = 8, int Damage = 100);

/// <summary>
/// A small street for the sniper controls: the persistent root with the weapons, sound and settings managers,
/// a play screen that does what the controls ask of it, the player rig (look pivot, swaying weapon holder with
/// its recoil, weapon model with its scope references and barrel), the cameras, the bullet script, and people
/// placed by the test. The player stands at the origin looking along +z.
/// </summary>
sealed class ControlsRig : IDisposable
{
    /// <summary>
    /// Owns the folder the host uses as its resources root, so it must exist before the host and
    /// outlive it.
    /// </summary>
    readonly WeaponsFixture weapons;

    public ControlsRig(RigWeapon? weapon = null, int left = 45, int right = 45, int up = 20, int down = 20)
    {
        var w = weapon ?? new RigWeapon();
        weapons = new WeaponsFixture(WeaponJson(w));
        Host = new TestHost(ShotTemplates.Register, resourcesRoot: weapons.Folder);
        // The scene objects below are created without naming a runtime, so this host's runtime has
        // to be the current one first.
        Host.Runtime.MakeCurrent();
        var root = new SceneObject(Tags.MainScripts) { Tag = Tags.MainScripts };
        Weapons = root.AddComponent<WeaponsManager>();
        Sound = root.AddComponent<SoundManager>();
        root.AddComponent<SettingsManager>();

        var pos = new SceneObject("PlayerPos") { Tag = Tags.PlayerPos };
        Limit = pos.AddComponent<PlayerLookLimit>();
        (Limit.left, Limit.right, Limit.up, Limit.down) = (left, right, up, down);

        var ui = new SceneObject("UI");
        Slider = new SceneObject("ZoomSlider", ui).AddComponent<Slider>();
        // The value 1 is the plain view; UpdateZoom treats anything else as looking through the
        // scope.
        Slider.MinValue = 1;
        Slider.MaxValue = w.MaxZoom;
        Slider.Value = 1;
        ZoomLabel = new SceneObject("ZoomValue", ui).AddComponent<Label>();
        ZoomLabel.Owner.AddComponent<ValueZoom>().Zoom = Slider.Owner;
        FireControl = new SceneObject("BulletBaseContainer", ui).AddComponent<MyButton>();
        BulletHolder = new SceneObject("BulletHolder", ui);
        BulletHolder.AddComponent<HorizontalLayout>();

        // The screen is created before the player and the shooting because both need a reference
        // to it; its own references to them and to the cameras are filled in further down.
        Screen = new SceneObject("PlayScreen") { Tag = Tags.PlayScreenController }.AddComponent<RigScreen>();
        Screen.ZoomSlider = Slider;
        Screen.FireControl = FireControl;
        Screen.BulletTrailPrefab = Host.Runtime.Resources.LoadTemplate(ShotTemplates.BulletTrail);

        Player = new SceneObject("Player") { Tag = Tags.Player };
        Player.Transform.Position = new Vector3(0, 1.6f, 0);
        Look = Player.AddComponent<PlayerLook>();
        Look.PlayScreenCtrl = Screen;
        Look.ZoomSlider = Slider;
        Animations = Player.AddComponent<PlayerAnimations>();
        var eye = new SceneObject(PlayerAnimations.ZoomRefPlayerName, Player);
        eye.Transform.LocalPosition = new Vector3(0, 0.05f, 0.1f);
        MainCam = new SceneObject("MainCamera", Player) { Tag = Tags.MainCamera }.AddComponent<Camera>();
        ZoomCam = new SceneObject("ZoomCam", Player) { Tag = Tags.ZoomCam }.AddComponent<Camera>();
        // Starts off to match the slider's 1, since no UpdateZoom call has set the cameras yet.
        ZoomCam.Enabled = false;
        Screen.MainCam = MainCam;
        Screen.ZoomCam = ZoomCam;

        // Sway, holder and model are nested, so sway and recoil add up on the model. The barrel
        // hangs directly on the player, so neither of them moves its transform.
        Sway = new SceneObject("WeaponSway", Player).AddComponent<WeaponStability>();
        // where the play scene holds it, low and to the right: the recoil must start and end there
        Holder = new SceneObject("WeaponHolder", Sway.Owner) { Tag = Tags.WeaponHolder };
        Holder.Transform.LocalPosition = Vantage.Content.Scenes.PlayScene.HolderOffset;
        Recoil = ShotTemplates.AddRecoil(Holder);
        var model = new SceneObject(WeaponsManager.DefaultWeaponName, Holder) { Tag = Tags.Weapon };
        model.Transform.LocalPosition = new Vector3(0.15f, -0.12f, 0.3f);
        var zoomRef = new SceneObject(PlayerAnimations.ZoomRefName, model);
        zoomRef.Transform.LocalPosition = new Vector3(0, 0.08f, -0.1f);
        // Cancels the zoom reference's own offset: (0, 0.08, -0.1) plus (0, -0.08, 0.1) is the
        // model's origin.
        new SceneObject(PlayerAnimations.ZoomOffsetName, zoomRef).Transform.LocalPosition = new Vector3(0, -0.08f, 0.1f);
        // the barrel sits on the line of sight, so a shot goes where the view looks
        var barrel = new SceneObject("Barrel", Player) { Tag = Tags.WeaponBarrel };
        Shooting = barrel.AddComponent<PlayerShooting>();
        Shooting.PlayScreenCtrl = Screen;
        Shooting.PlayerAnimController = Animations;
        Shooting.BulletHolder = BulletHolder;
        // The factory builds a new icon object on each call, so icons do not share one instance.
        Shooting.Bullet = new Template(() => { var o = new SceneObject("BulletIcon"); o.AddComponent<Image>(); return o; });
        Shooting.Blood = Host.Runtime.Resources.LoadTemplate(ShotTemplates.Blood);
        Screen.Shooting = Shooting;
        Screen.Look = Look;

        BulletCam = new SceneObject("BulletCam") { Tag = Tags.BulletCam }.AddComponent<Camera>();
        BulletCam.Enabled = false;
        BulletScript = new SceneObject("BulletScript") { Tag = Tags.BulletScript }.AddComponent<CreateBullet>();
        BulletScript.PlayScreenCtrl = Screen;
        // One frame runs with the game not yet started, so the components are set up before a test
        // touches them.
        Host.Step();
    }

    public TestHost Host { get; }
    public InputState Input => Host.Input;
    public WeaponsManager Weapons { get; }
    public SoundManager Sound { get; }
    public PlayerLookLimit Limit { get; }
    public Slider Slider { get; }
    public Label ZoomLabel { get; }
    public MyButton FireControl { get; }
    public SceneObject BulletHolder { get; }
    public RigScreen Screen { get; }
    public SceneObject Player { get; }
    public PlayerLook Look { get; }
    public PlayerAnimations Animations { get; }
    public Camera MainCam { get; }
    public Camera ZoomCam { get; }
    public WeaponStability Sway { get; }
    public SceneObject Holder { get; }
    public Engine.Animation.ClipPlayer Recoil { get; }
    public PlayerShooting Shooting { get; }
    public Camera BulletCam { get; }
    public CreateBullet BulletScript { get; }

    /// <summary>
    /// Game time; RigScreen's SucceededAt and DeactivatedAt are stamped with real time and should
    /// not be compared with it.
    /// </summary>
    public float Time => (float)Host.Runtime.Time.Time;

    /// <summary>Presses play: the controls come alive.</summary>
    public ControlsRig Play()
    {
        Screen.IsGameStarted = true;
        return this;
    }

    /// <summary>A person standing at <paramref name="at"/> (on the ground, so y is 0), facing along <paramref name="yaw"/>.</summary>
    public RigPerson Person(Vector3 at, float yaw = 180f, bool target = false, int health = 100)
    {
        Host.Runtime.MakeCurrent();
        var root = new SceneObject(target ? "Target" : "Citizen")
        {
            Tag = target ? Tags.Target : Tags.Citizen,
            Layer = Layers.NameToLayer(LayerNames.PossibleTarget),
        };
        root.Transform.Position = at;
        root.Transform.EulerAngles = new Vector3(0, yaw, 0);
        // The coarse capsule sits on the root in the PossibleTarget layer. Its centre is at half
        // its height, 0.925 of 1.85, so it stands exactly on the ground.
        var coarse = root.AddComponent<CapsuleCollider>();
        coarse.Radius = 0.35f;
        coarse.Height = 1.85f;
        coarse.Center = new Vector3(0, 0.925f, 0);
        var body = HumanoidFigure.Create("Body", HumanoidRig.RandomBodyMaterial(1), root.Transform);
        body.Owner.Layer = Layers.NameToLayer(LayerNames.Shootable);
        // The exact mesh collider and its updater start disabled, so the body mesh cannot be hit
        // until something switches them on.
        body.Owner.AddComponent<MeshCollider>().Enabled = false;
        body.Owner.AddComponent<MeshColliderUpdate>().Enabled = false;
        var person = root.AddComponent<RigPerson>();
        person.Health = health;
        return person;
    }

    /// <summary>
    /// Unlike Person and Aim, this does not make the rig's runtime current, so that must already be
    /// the case.
    /// </summary>
    public RigRoute Route() => new SceneObject("TargetData") { Tag = Tags.TargetData }.AddComponent<RigRoute>();

    /// <summary>Turns the view at once to look at a point (the barrel follows the view).</summary>
    public void Aim(Vector3 at)
    {
        Host.Runtime.MakeCurrent();
        var rotation = Angles.LookRotation(at - Player.Transform.Position);
        Player.Transform.Rotation = rotation;
        // the look control's own targets too, or it would ease the view back
        var euler = Angles.ToEuler(rotation);
        // The look control keeps its targets relative to its offsets and signed: with no offset, a
        // pitch of 350 is stored as -10.
        Look.PlayerXTargetAngle = Angles.WrapSigned(euler.X - Look.OffsetX);
        Look.PlayerYTargetAngle = Angles.WrapSigned(euler.Y - Look.OffsetY);
    }

    /// <summary>Lets the shot interval pass, then fires.</summary>
    public void Fire()
    {
        // The margin of 0.05 s takes the timer clearly past the interval. Shoot is then called
        // directly, without going through the fire button.
        Host.StepSeconds(Shooting.timeBetweenBullets + 0.05f);
        Shooting.Shoot();
    }

    /// <summary>
    /// Destroyed objects can still be in the runtime's list, so they are filtered out to count live
    /// ones only.
    /// </summary>
    public int Count(string name) => Host.Runtime.Objects.Count(o => o.Name == name && !o.IsDestroyed);

    /// <summary>
    /// The reload time is written with the invariant culture, because a decimal comma, as in 1,5,
    /// would break the JSON.
    /// </summary>
    static string WeaponJson(RigWeapon w) =>
        $$"""
        {"Name": "{{WeaponsManager.DefaultWeaponName}}", "Price": 0, "PriceType": 0, "BaseDamage": {{w.Damage}}, "BaseRange": 300,
         "BaseStability": {{w.Stability}}, "BaseMaxZoom": {{w.MaxZoom}}, "BaseClipSize": {{w.ClipSize}},
         "BaseReloadTime": {{w.ReloadTime.ToString(CultureInfo.InvariantCulture)}},
         "Purchased": true, "Tier": 1, "Class": {{w.Class}}, "Upgrades": []}
        """;

    public void Dispose()
    {
        // The host goes first, as it was given the weapons folder as its resources root.
        Host.Dispose();
        weapons.Dispose();
    }
}

/// <summary>A play screen reduced to what the controls ask of it: the zoom switch, the reload and the bullet-camera hooks.</summary>
sealed class RigScreen : Behaviour, IPlayScreen
{
    public bool IsGameStarted { get; set; }
    public bool IsReloading { get; set; }
    /// <summary>
    /// Changes only in UpdateZoom, so a test that moves the slider has to call that before the new
    /// zoom counts.
    /// </summary>
    public float CurrentZoom { get; private set; } = 1f;
    /// <summary>
    /// Follows the camera that is switched on: the scope's angle while it is enabled, otherwise the
    /// main camera's, or 60 with no camera at all.
    /// </summary>
    public float ViewFieldOfView => ZoomCam is { Enabled: true } ? ZoomCam.FieldOfView : MainCam?.FieldOfView ?? 60f;
    public bool KillShowing => false;
    public int PersonHits;
    public void PersonHit() => PersonHits++;
    public Slider? ZoomSlider { get; set; }
    public Template? BulletTrailPrefab { get; set; }
    public MyButton? FireControl;
    public PlayerShooting? Shooting;
    public PlayerLook? Look;
    public Camera? MainCam, ZoomCam;
    public bool BulletCamActive;
    /// <summary>
    /// Person does not add to this list; a test that needs a living target must put it in itself.
    /// </summary>
    public readonly List<SceneObject> Targets = [];
    /// <summary>
    /// Null until the event happens, so a test can tell "not yet" from a time.
    /// </summary>
    public double? SucceededAt, DeactivatedAt;

    public bool IsThereAnyTargetAlive() => FireHooks.AnyTargetAlive(Targets);
    public int LastTargetDowns;
    public void LastTargetDown() => LastTargetDowns++;

    public void UpdateZoom()
    {
        // Reloading or the bullet camera forces 1 but leaves the slider alone. With the slider at
        // 3, a reload drops the view to 1 and the next update afterwards returns it to 3.
        CurrentZoom = IsReloading || BulletCamActive ? 1f : ZoomSlider?.Value ?? 1f;
        bool scope = CurrentZoom != 1f;
        // During the bullet camera both of these cameras are off, as scope is false then too.
        MainCam!.Enabled = !scope && !BulletCamActive;
        ZoomCam!.Enabled = scope;
    }

    public void ReloadStarted()
    {
        IsReloading = true;
        UpdateZoom();
    }

    public void ReloadFinished()
    {
        IsReloading = false;
        // The scope returns 0.1 s after the reload ends; in between, IsReloading is already false
        // while CurrentZoom is still 1. The method is found by name, so it must stay callable
        // without arguments.
        Invoke(nameof(UpdateZoom), 0.1f);
    }

    public void BulletCamActivated()
    {
        // The flag must be set before UpdateZoom, which reads it; in the other order the main or
        // scope camera would stay on.
        BulletCamActive = true;
        UpdateZoom();
        Look!.DontMove = true;
        Invoke(nameof(SucceedMission), 0.3f);
    }

    public void BulletCamDeactivated()
    {
        // Cleared first for the same reason, so that UpdateZoom brings back the view the slider
        // asks for.
        BulletCamActive = false;
        SceneObject.FindWithTag(Tags.BulletCam)!.GetComponent<Camera>()!.Enabled = false;
        UpdateZoom();
        Look!.DontMove = false;
        DeactivatedAt = Owner.Runtime.Time.RealTimeSinceStartup;
    }

    void SucceedMission() => SucceededAt = Owner.Runtime.Time.RealTimeSinceStartup;

    /// <summary>
    /// Runs on each physics step, so a held fire button keeps being checked; the weapon is passed
    /// as null while there is no WeaponsManager.
    /// </summary>
    protected override void OnPhysicsStep() => FireHooks.HeldFire(FireControl, WeaponsManager.Instance?.SelectedWeapon, Shooting);
}

/// <summary>A person that counts what the shots did to it.</summary>
sealed class RigPerson : Behaviour, IPerson
{
    public int Health = 100;
    public readonly List<(bool Back, bool Head)> Hits = [];
    public int Panics;

    public bool IsDead => Health <= 0;
    /// <summary>
    /// Relies on the child name "Body" that ControlsRig.Person gives the figure.
    /// </summary>
    public SceneObject Body => Owner.Find("Body")!;
    public CapsuleCollider Coarse => GetComponent<CapsuleCollider>()!;
    public MeshCollider Exact => Body.GetComponent<MeshCollider>()!;
    public MeshColliderUpdate Updater => Body.GetComponent<MeshColliderUpdate>()!;

    public void Hit(bool isBack, bool isHeadshot)
    {
        Hits.Add((isBack, isHeadshot));
        // Head and back hits are recorded but cost the same. The default damage of 100 kills at
        // once; with 60, health goes from 100 to 40 to -20, which still counts as dead.
        Health -= WeaponsManager.Instance!.SelectedWeapon!.Damage;
    }

    public void RunForestRun() => Panics++;

    /// <summary>A point on this person, in its own frame (y up from the ground).</summary>
    public Vector3 At(float height, float side = 0f) => Transform.TransformPoint(new Vector3(side, height, 0));
}

/// <summary>
/// Counts the escapes reported to it and moves nobody, so a test can check that a shot set off the
/// flight.
/// </summary>
sealed class RigRoute : Behaviour, IFleeing
{
    public int Escapes;
    public void Escape() => Escapes++;
}
