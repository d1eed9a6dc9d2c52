using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.Animation;
using Vantage.Engine.Physics;
using Vantage.Engine.Rendering;
using Vantage.Engine.UI;

namespace Vantage.Game;

/// <summary>
/// The rifle, on the weapon's barrel: its position and forward direction are every shot's origin and
/// direction. Keeps the clip and its icons, the time between shots and the automatic reload, and resolves a
/// shot in two stages: the people whose coarse collider the ray crosses, then each one's exact body in its
/// pose of the moment. Only the nearest person struck is damaged; a car stops the bullet before anyone behind
/// it, and a miss marks what it meets. Every shot sends the crowd running.
/// </summary>
public partial class PlayerShooting : Behaviour
{
    public const string MuzzleFlashResource = "MuzzleFlash5";
    /// <summary>A hit above this height, in the person's frame, is on the head.</summary>
    public const float HeadHeight = 1.65f;
    public const float TracerForce = 20000f;

    public IPlayScreen? PlayScreenCtrl;
    public PlayerAnimations? PlayerAnimController;
    public float timeBetweenBullets = 0.3f;
    public float range = 100000f;
    public float timer;
    public Ray shootRay;
    public RayHit shootHit;
    public readonly List<RayHit> shootHits = [];
    public int shootableMask;
    int bulletCount;
    public Template? Bullet;
    public SceneObject? BulletHolder;
    public SceneObject[] bullets = [];
    public WeaponsManager? WeaponsMngr;
    public int possibleTargetMask;
    int groundMask;
    readonly List<RayHit> wallHits = [];
    public SoundManager? SoundMngr;
    public Template? Blood;
    public SceneObject? WeaponHolder;
    public SceneObject? Fx;
    public bool bReloadStarted;

    // the people crossed by the current shot; entries are reused from shot to shot
    readonly List<HitData> hitList = [];
    readonly List<HitData> hitPool = [];
    readonly List<SceneObject> tagged = [];

    public int BulletCount
    {
        get => bulletCount;
        set
        {
            bulletCount = Math.Clamp(value, 0, bullets.Length);
            for (int i = 0; i < bullets.Length; i++)
                if (bullets[i].GetComponent<Image>() is { } icon)
                    icon.Color = i < bulletCount ? new Color4(1f, 1f, 1f, 1f) : new Color4(0f, 0f, 0f, 0.3f);
            if (bulletCount == 0) StartReload();
        }
    }

    /// <summary>The people the last shot crossed, nearest first.</summary>
    public IReadOnlyList<HitData> LastHits => hitList;

    protected override void OnCreate()
    {
        shootableMask = Layers.Mask(LayerNames.Shootable);
        possibleTargetMask = Layers.Mask(LayerNames.PossibleTarget);
        groundMask = Layers.Mask(LayerNames.Ground);
    }

    protected override void OnStart()
    {
        SoundMngr = RootTag.Get<SoundManager>();
        WeaponsMngr = RootTag.Get<WeaponsManager>();
        int clip = Math.Max(0, WeaponsMngr?.SelectedWeapon?.ClipSize ?? 0);
        bullets = new SceneObject[clip];
        for (int i = 0; i < clip; i++)
            bullets[i] = Bullet != null ? Bullet.Instantiate(BulletHolder?.Transform) : new SceneObject("Bullet", BulletHolder);
        BulletCount = bullets.Length;
        WeaponHolder = SceneObject.FindWithTag(Tags.WeaponHolder);
        if (BulletHolder?.GetComponent<HorizontalLayout>() is { } row) row.Spacing = IconSpacing(bullets.Length);
    }

    /// <summary>Icons overlap more as the clip grows.</summary>
    public static float IconSpacing(int icons) => icons switch
    {
        <= 10 => 1f,
        <= 20 => -4f,
        <= 30 => -6f,
        _ => -7f,
    };

    protected override void OnUpdate()
    {
        if (PlayScreenCtrl is not { IsGameStarted: true }) return;
        timer += GameTime.Delta;
        if (PlayScreenCtrl.CurrentZoom != 1f && !bReloadStarted) PlayerAnimController?.Zoom();
    }

    void StartReload()
    {
        bReloadStarted = true;
        PlayScreenCtrl?.ReloadStarted();
        PlayerAnimController?.Reload();
        var weapon = WeaponsMngr?.SelectedWeapon;
        float every = weapon is { ClipSize: > 0 } ? weapon.ReloadTime / weapon.ClipSize : 0.1f;
        InvokeRepeating(nameof(AddBullet), 0.3f, every);
    }

    void AddBullet()
    {
        int old = bulletCount;
        BulletCount = old + 1;
        if (old != bullets.Length) return;
        CancelInvoke(nameof(AddBullet));
        PlayScreenCtrl?.ReloadFinished();
        bReloadStarted = false;
    }

    void DecreaseBullet() => BulletCount = bulletCount - 1;

    void DesactivarFlash() => Fx?.SetActive(false);

    /// <summary>Fires one shot if the clip, the reload and the time since the last shot allow it.</summary>
    public void Shoot()
    {
        if (timer < timeBetweenBullets || bulletCount < 1 || PlayScreenCtrl is { IsReloading: true }) return;
        // from the kill shot on the mission is decided: held fire must not start the kill again (and pay again)
        if (PlayScreenCtrl is { KillShowing: true }) return;
        SoundMngr?.Shoot?.Play();
        if ((PlayScreenCtrl?.ZoomSlider?.Value ?? 1f) <= 1f)
        {
            WeaponHolder?.GetComponent<ClipPlayer>()?.Play();
            Fx = MuzzleFlash();
        }
        timer = 0f;
        shootRay = new Ray(Transform.Position, Transform.Forward);
        float delay = 0f;
        int struck = ResolveShot(shootRay, SettingsManager.IS_BLOOD_ACTIVE);
        if (struck == 0)
        {
            FlyTracer();
            MarkImpact(shootRay);
        }
        else
        {
            var nearest = hitList[0];
            nearest.Cit?.Hit(nearest.IsBack, nearest.IsHeadShot);
            if (nearest.Cit is { IsDead: false }) PlayScreenCtrl?.PersonHit();
            if (PlayScreenCtrl != null && !PlayScreenCtrl.IsThereAnyTargetAlive())
            {
                PlayScreenCtrl.LastTargetDown();
                // no flash here: the bullet camera starts at the muzzle, and a flash there fills its view
                SceneObject.FindWithTag(Tags.BulletScript)?.GetComponent<CreateBullet>()
                    ?.FireBullet(Transform.Position, nearest.Point, Transform.Rotation);
                delay = 0.1f;
            }
        }
        TaggedObjects.ForEach<IPerson>(Tags.Citizen, tagged, static p => p.RunForestRun());
        TaggedObjects.ForEach<IFleeing>(Tags.TargetData, tagged, static f => f.Escape());
        Invoke(nameof(DecreaseBullet), delay);
    }

    /// <summary>Where a miss strikes a wall or the street: a puff of dust and a mark, gone after a moment.</summary>
    public const string ImpactResource = "Impact";

    /// <summary>The first wall, car or stretch of street the line meets within reach; false when it meets none.</summary>
    public bool FindImpact(in Ray ray, out Vector3 point, out Vector3 normal) => FindImpact(ray, out point, out normal, out _);

    /// <summary>As above, with the object that stops the shot and carries its mark (a car); null for a wall or the street.</summary>
    public bool FindImpact(in Ray ray, out Vector3 point, out Vector3 normal, out SceneObject? carrier)
    {
        (point, normal, carrier) = (default, Vector3.UnitY, null);
        float best = range;
        bool found = false;
        // the first wall the line enters: the roof the player stands on is left behind, not struck
        Rays.RaycastAll(ray, range, groundMask, wallHits);
        foreach (var wall in wallHits)
            if (wall.Distance < best && Vector3.Dot(wall.Normal, ray.Direction) < 0f && !Inside(wall.Collider, ray.Origin))
            {
                (best, point, normal, found) = (wall.Distance, wall.Point, wall.Normal, true);
                carrier = wall.Collider.Owner.GetComponent<ShotStop>() != null ? wall.Collider.Owner : null;
            }
        // the street itself is the plane at height 0 under everything
        if (ray.Direction.Y < -1e-4f)
        {
            float t = -ray.Origin.Y / ray.Direction.Y;
            if (t > 0f && t < best) (point, normal, found, carrier) = (ray.Origin + ray.Direction * t, Vector3.UnitY, true, null);
        }
        return found;
    }

    /// <summary>How far the line runs before a solid body (a car) stops it; the reach when nothing does.</summary>
    float StopDistance(in Ray ray)
    {
        float stop = range;
        Rays.RaycastAll(ray, range, groundMask, wallHits);
        foreach (var hit in wallHits)
            if (hit.Distance < stop && hit.Collider.Owner.GetComponent<ShotStop>() != null && !Inside(hit.Collider, ray.Origin))
                stop = hit.Distance;
        return stop;
    }

    static bool Inside(Collider c, Vector3 p)
    {
        if (c is not BoxCollider box) return false;
        var local = c.Transform.InverseTransformPoint(p) - box.Center;
        var half = box.Size / 2f;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }

    void MarkImpact(in Ray ray)
    {
        if (!FindImpact(ray, out var point, out var normal, out var carrier)) return;
        // on a car the mark is the car's own, so it drives off with it
        var impact = Resources.LoadTemplate(ImpactResource)?.Instantiate(carrier?.Transform);
        impact?.Transform.SetPositionAndRotation(point + normal * 0.02f, Angles.LookRotation(normal, MathF.Abs(normal.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY));
    }

    SceneObject? MuzzleFlash() => Resources.LoadTemplate(MuzzleFlashResource)?.Instantiate(Transform);

    void FlyTracer()
    {
        var trail = PlayScreenCtrl?.BulletTrailPrefab;
        if (trail == null) return;
        var forward = Transform.Forward;
        var tracer = trail.Instantiate(shootRay.Origin, Angles.LookRotation(forward, Vector3.UnitY));
        tracer.GetComponent<Rigidbody>()?.AddForce(forward * TracerForce);
    }

    /// <summary>
    /// Finds the people on <paramref name="ray"/>: each one the coarse test crosses gets its pose baked and
    /// tested exactly, alone, then its colliders are put back as they were. Fills <see cref="LastHits"/>
    /// nearest first (equal distances in scan order) and returns how many were struck; marks every body
    /// struck with blood when <paramref name="blood"/>. Allocates nothing without blood.
    /// </summary>
    public int ResolveShot(in Ray ray, bool blood)
    {
        foreach (var h in hitList) hitPool.Add(h);
        hitList.Clear();
        // a car in the way takes the bullet: no one behind it is struck
        float stop = StopDistance(ray);
        Rays.RaycastAll(ray, stop, possibleTargetMask, shootHits);
        for (int i = 0; i < shootHits.Count; i++)
        {
            shootHit = shootHits[i];
            var coarse = shootHit.Collider;
            var obj = coarse.Owner;
            if (obj.Tag != Tags.Citizen && obj.Tag != Tags.Target) continue;
            var exact = FindBelow<MeshCollider>(obj);
            var updater = FindBelow<MeshColliderUpdate>(obj);
            var cit = obj.GetComponent<IPerson>();

            coarse.Enabled = false;
            if (exact != null) exact.Enabled = true;
            if (updater != null)
            {
                updater.Enabled = true;
                updater.UpdateCollider();
            }
            float localZ = obj.Transform.InverseTransformPoint(shootHit.Point).Z;
            if (Rays.Raycast(ray, stop, shootableMask, out shootHit))
            {
                var entry = Rent();
                entry.Cit = cit;
                entry.IsBack = localZ < 0f;
                entry.IsHeadShot = obj.Transform.InverseTransformPoint(shootHit.Point).Y > HeadHeight;
                entry.Distance = shootHit.Distance;
                entry.Point = shootHit.Point;
                Insert(entry);
                if (blood && Blood != null) MarkBlood(obj, shootHit);
            }
            coarse.Enabled = true;
            if (exact != null) exact.Enabled = false;
            if (updater != null) updater.Enabled = false;
        }
        return hitList.Count;
    }

    HitData Rent()
    {
        if (hitPool.Count == 0) return new HitData();
        var h = hitPool[^1];
        hitPool.RemoveAt(hitPool.Count - 1);
        return h;
    }

    /// <summary>Keeps the list sorted by distance; an equal distance goes after those already in (stable).</summary>
    void Insert(HitData entry)
    {
        int at = hitList.Count;
        while (at > 0 && hitList[at - 1].Distance > entry.Distance) at--;
        hitList.Insert(at, entry);
    }

    /// <summary>The mark lies flat on the body, its face (+z) out along the surface normal, in the person's frame.</summary>
    void MarkBlood(SceneObject person, in RayHit hit)
    {
        var mark = Blood!.Instantiate(person.Transform);
        mark.Transform.LocalPosition = person.Transform.InverseTransformPoint(hit.Point);
        var normal = person.Transform.InverseTransformDirection(hit.Normal);
        mark.Transform.LocalRotation = FaceAlong(normal);
    }

    /// <summary>A rotation that turns +z onto <paramref name="normal"/>.</summary>
    public static Quaternion FaceAlong(Vector3 normal)
    {
        if (normal.LengthSquared() < 1e-12f) return Quaternion.Identity;
        normal = Vector3.Normalize(normal);
        var up = MathF.Abs(normal.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        return Angles.LookRotation(normal, up);
    }

    /// <summary>The first component of a kind on the object or below it, without the allocations of an enumerator.</summary>
    static T? FindBelow<T>(SceneObject o) where T : class
    {
        var own = o.GetComponent<T>();
        if (own != null) return own;
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (FindBelow<T>(t.GetChild(i).Owner) is { } found) return found;
        return null;
    }
}
