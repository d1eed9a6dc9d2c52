using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.Animation;
using Vantage.Engine.Physics;
using Vantage.Engine.Rendering;
using Vantage.Game;

namespace Vantage.Content.Templates;

/// <summary>
/// What a shot leaves in the world: the bullet the bullet camera follows, the blood mark on a body, the tracer
/// and the impact of a miss and the muzzle flash; and the recoil the weapon holder plays.
/// </summary>
public static class ShotTemplates
{
    public const string Bullet = CreateBullet.BulletResource;
    public const string Blood = "Blood";
    public const string BulletTrail = "BulletTrailPrefab";
    public const string MuzzleFlash = PlayerShooting.MuzzleFlashResource;

    public const float FlashLife = 0.1f;
    public const float TracerLife = 2f;
    public const float TracerReach = 300f;

    static readonly Color4 Brass = Color4.FromHex("#c89b3c"), Copper = Color4.FromHex("#b0643a");
    static readonly Color4 BloodRed = Color4.FromHex("#6e0b0b"), Flash = Color4.FromHex("#ffd27a");
    static readonly Color4 Trail = Color4.FromHex("#fff1c4");

    static readonly Lazy<Mesh> bulletMesh = new(BuildBullet), bloodMesh = new(BuildBlood),
        flashMesh = new(BuildFlash), trailMesh = new(BuildTrail);

    public static void Register(Runtime runtime)
    {
        var r = runtime.Resources;
        r.RegisterTemplate(Bullet, new Template(BuildBulletObject, Bullet));
        r.RegisterTemplate(Blood, new Template(BuildBloodObject, Blood));
        r.RegisterTemplate(BulletTrail, new Template(BuildTrailObject, BulletTrail));
        r.RegisterTemplate(MuzzleFlash, new Template(BuildFlashObject, MuzzleFlash));
        r.RegisterTemplate(Impact, new Template(BuildImpactObject, Impact));
    }

    public const string Impact = PlayerShooting.ImpactResource;
    public const float ImpactLife = 4f, PuffLife = 0.7f;
    static readonly Color4 Dust = Color4.FromHex("#d8d2c4"), Scar = Color4.FromHex("#1d1b18");
    static readonly Lazy<Mesh> puffMesh = new(() => new MeshBuilder().AddSphere(Vector3.Zero, 0.22f, Dust, 8, 6).Build("Puff")),
        scarMesh = new(() => new MeshBuilder().Add(new MeshBuilder().AddCylinder(Vector3.Zero, 0.12f, 0.004f, Scar, 10).Build(), Matrix4x4.CreateRotationX(-MathF.PI / 2)).Build("Scar"));

    /// <summary>
    /// Where a miss strikes: a dark mark whose face (+z) looks out of the surface, and a puff of dust that
    /// spreads and goes; both read from the roof (never under a few pixels) and go after a few seconds.
    /// </summary>
    public static SceneObject BuildImpactObject()
    {
        var root = new SceneObject(Impact);
        root.AddComponent<ShortLife>().Lifetime = ImpactLife;
        var scar = new SceneObject("Mark", root);
        Draw(scar, scarMesh.Value, new Material("ImpactMark", Color4.White) { DoubleSided = true });
        var scarSize = scar.AddComponent<KeepScreenSize>();
        (scarSize.Pixels, scarSize.Size) = (5f, 0.24f);
        var puff = new SceneObject("Puff", root);
        puff.Transform.LocalPosition = new Vector3(0, 0, 0.15f);
        Draw(puff, puffMesh.Value, new Material("ImpactPuff", Color4.White) { Unlit = true });
        puff.AddComponent<Expand>();
        puff.AddComponent<ShortLife>().Lifetime = PuffLife;
        var puffSize = puff.AddComponent<KeepScreenSize>();
        (puffSize.Pixels, puffSize.Size) = (12f, 0.44f);
        return root;
    }

    /// <summary>The bullet: a root that flies straight and its child "Model", the mesh that rolls.</summary>
    public static SceneObject BuildBulletObject()
    {
        var root = new SceneObject(Bullet);
        var model = new SceneObject(CreateBullet.ModelName, root);
        Draw(model, bulletMesh.Value, new Material("Bullet", Color4.White));
        // a bright streak behind it, so the bullet reads in the frames that follow it
        var glint = new SceneObject("Glint", model);
        Draw(glint, glintMesh.Value, new Material("BulletGlint", Color4.White) { Unlit = true });
        var keep = glint.AddComponent<KeepScreenSize>();
        (keep.Pixels, keep.Size, keep.Axes) = (3f, 0.006f, new Vector3(1, 1, 0));
        return root;
    }

    static readonly Lazy<Mesh> glintMesh = new(() => new MeshBuilder().AddBox(new Vector3(0, 0, -0.3f), new Vector3(0.006f, 0.006f, 0.6f), Trail).Build("Glint"));

    /// <summary>A flat dark-red splat whose face (+z) looks out of the body; it goes when its person goes.</summary>
    public static SceneObject BuildBloodObject()
    {
        var root = new SceneObject(Blood);
        Draw(root, bloodMesh.Value, new Material("Blood", Color4.White) { DoubleSided = true });
        return root;
    }

    /// <summary>A bright streak on a rigid body, pushed along the shot; gone after 2 s or 300 m.</summary>
    public static SceneObject BuildTrailObject()
    {
        var root = new SceneObject(BulletTrail);
        Draw(root, trailMesh.Value, new Material("Tracer", Color4.White) { Unlit = true });
        // a streak some pixels wide wherever it flies: two centimetres are under a pixel from the roof
        var keep = root.AddComponent<KeepScreenSize>();
        (keep.Pixels, keep.Size, keep.Axes) = (3f, 0.02f, new Vector3(1, 1, 0));
        root.AddComponent<Rigidbody>().UseGravity = false;
        var life = root.AddComponent<ShortLife>();
        life.Lifetime = TracerLife;
        life.MaxDistance = TracerReach;
        return root;
    }

    /// <summary>A star of flame at the muzzle for a tenth of a second.</summary>
    public static SceneObject BuildFlashObject()
    {
        var root = new SceneObject(MuzzleFlash);
        // the muzzle is half a metre from the eye: a small star there is a large one on screen
        root.Transform.LocalScale = new Vector3(0.45f);
        Draw(root, flashMesh.Value, new Material("MuzzleFlash", Color4.White) { Unlit = true, DoubleSided = true });
        root.AddComponent<ShortLife>().Lifetime = FlashLife;
        return root;
    }

    /// <summary>The weapon holder's own clip: a kick up and back from where it rests, settled in 0.3 s.</summary>
    public static AnimationClip RecoilClip() =>
        new AnimationClip("Recoil")
            .RotationEuler("", (0f, Vector3.Zero), (0.05f, new Vector3(-5f, 0f, 0f)), (0.3f, Vector3.Zero))
            .Position("", (0f, Vector3.Zero), (0.05f, new Vector3(0f, 0.005f, -0.06f)), (0.3f, Vector3.Zero));

    /// <summary>Gives a weapon holder its recoil, played on every shot in the plain view.</summary>
    public static ClipPlayer AddRecoil(SceneObject holder)
    {
        var player = holder.AddComponent<ClipPlayer>();
        player.Clip = RecoilClip();
        // keyed as offsets: the holder rests low and to the right of the eye, not at the eye
        player.RelativeToRest = true;
        return player;
    }

    static void Draw(SceneObject o, Mesh mesh, Material material)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }

    // along +z: a copper tip on a brass case, 3 cm long
    static Mesh BuildBullet()
    {
        var toZ = Matrix4x4.CreateRotationX(MathF.PI / 2);
        var case_ = new MeshBuilder().AddCylinder(new Vector3(0, -0.02f, 0), 0.0045f, 0.02f, Brass, 10).Build();
        var tip = new MeshBuilder().AddFrustum(Vector3.Zero, 0.0045f, 0.0008f, 0.012f, Copper, 10).Build();
        return new MeshBuilder().Add(case_, toZ).Add(tip, toZ).Build("Bullet");
    }

    static Mesh BuildBlood()
    {
        var b = new MeshBuilder();
        var toZ = Matrix4x4.CreateRotationX(-MathF.PI / 2);
        b.Add(new MeshBuilder().AddCylinder(Vector3.Zero, 0.05f, 0.004f, BloodRed, 9).Build(), toZ);
        // a few drops around the splat, so it does not read as a disc
        for (int i = 0; i < 4; i++)
        {
            float a = i * 1.7f + 0.4f;
            var at = new Vector3(MathF.Cos(a) * 0.065f, MathF.Sin(a) * 0.065f, 0);
            b.Add(new MeshBuilder().AddCylinder(Vector3.Zero, 0.014f + 0.004f * (i % 2), 0.004f, BloodRed, 6).Build(), toZ * Matrix4x4.CreateTranslation(at));
        }
        return b.Build("Blood");
    }

    static Mesh BuildFlash()
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 3; i++)
        {
            var turn = Matrix4x4.CreateRotationZ(i * MathF.PI / 3);
            b.AddTriangle(Vector3.Transform(new Vector3(-0.05f, 0, 0), turn), Vector3.Transform(new Vector3(0.05f, 0, 0), turn),
                Vector3.Transform(new Vector3(0, 0, 0.22f), turn), Flash);
            b.AddTriangle(Vector3.Transform(new Vector3(0, -0.05f, 0), turn), Vector3.Transform(new Vector3(0, 0.05f, 0), turn),
                Vector3.Transform(new Vector3(0, 0, 0.16f), turn), Flash);
        }
        return b.Build("MuzzleFlash");
    }

    static Mesh BuildTrail() =>
        new MeshBuilder().AddBox(new Vector3(0, 0, -1.5f), new Vector3(0.02f, 0.02f, 3f), Trail).Build("Tracer");
}
