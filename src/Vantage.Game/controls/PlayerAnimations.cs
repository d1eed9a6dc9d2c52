using System.Numerics;
using Vantage.Engine;

namespace Vantage.Game;

/// <summary>
/// Eases the weapon model between its normal pose, the reload pose (tilted, turned aside, pulled back) and the
/// scope pose (its scope at the eye). The reload pose wins over the scope pose; the scope pose holds only while
/// <see cref="Zoom"/> keeps being called.
/// </summary>
public class PlayerAnimations : Behaviour
{
    public const string ZoomRefName = "ZoomRef";
    public const string ZoomOffsetName = "offset";
    public const string ZoomRefPlayerName = "ZoomRefPlayer";
    /// <summary>Seconds the scope pose holds after the last <see cref="Zoom"/>.</summary>
    public const float ZoomHold = 0.5f;

    public SceneObject? Weapon;
    public WeaponsManager? WeaponsMngr;
    public Vector3 DefaultPos;
    public Vector3 DefaultRot;
    public bool TweenToReloadPos;
    public bool TweenToZoomPos;
    public Vector3 ReloadPos;
    public Vector3 ReloadRot;
    public Vector3 ZoomPos;
    public float CameraMoveSmooth = 8f;

    // found once: the scope pose asks for them every frame while zoomed
    SceneObject? zoomRef, zoomOffset, eye;
    // When the scope pose lapses; pushed on by each Zoom. A deadline, not a delayed call per Zoom: those
    // piled up while zoomed, and the oldest cut the pose short every frame.
    double zoomUntil = double.PositiveInfinity;

    protected override void OnStart()
    {
        WeaponsMngr = RootTag.Get<WeaponsManager>();
        Weapon = SceneObject.FindWithTag(Tags.Weapon);
        if (Weapon == null) return;
        DefaultPos = Weapon.Transform.LocalPosition;
        DefaultRot = Weapon.Transform.LocalEulerAngles;
        ReloadPos = DefaultPos + new Vector3(0.04f, 0f, -0.42f);
        ReloadRot = DefaultRot + new Vector3(6.7f, -28f, 345f);
        zoomRef = Weapon.Find(ZoomRefName);
        zoomOffset = zoomRef?.Find(ZoomOffsetName);
        eye = Owner.Find(ZoomRefPlayerName);
        GetZoomOffset();
    }

    public void Reload()
    {
        CancelInvoke(nameof(ToNormal));
        zoomUntil = double.PositiveInfinity;
        TweenToReloadPos = true;
        Invoke(nameof(ToNormal), WeaponsMngr?.SelectedWeapon?.ReloadTime ?? 0f);
    }

    public void Zoom()
    {
        GetZoomOffset();
        TweenToZoomPos = true;
        zoomUntil = GameTime.TimeDouble + ZoomHold;
    }

    public void ToNormal()
    {
        TweenToReloadPos = false;
        TweenToZoomPos = false;
    }

    void GetZoomOffset()
    {
        if (zoomRef == null || eye == null || zoomOffset == null) return;
        zoomRef.Transform.Position = eye.Transform.Position;
        ZoomPos = zoomOffset.Transform.Position;
    }

    protected override void OnUpdate()
    {
        if (GameTime.TimeDouble + 1e-6 >= zoomUntil)
        {
            zoomUntil = double.PositiveInfinity;
            ToNormal();
        }
        if (!SceneObject.Exists(Weapon)) return;
        var w = Weapon!.Transform;
        float f = GameTime.Delta * CameraMoveSmooth;
        if (TweenToReloadPos) Ease(w, ReloadRot, ReloadPos, f);
        else if (TweenToZoomPos) w.Position = Angles.Lerp(w.Position, ZoomPos, f);
        else Ease(w, DefaultRot, DefaultPos, f);
    }

    static void Ease(Transform w, Vector3 euler, Vector3 position, float f)
    {
        w.LocalRotation = Angles.Lerp(w.LocalRotation, Angles.FromEuler(euler), f);
        w.LocalPosition = Angles.Lerp(w.LocalPosition, position, f);
    }
}
