using System.Numerics;
using Vantage.Engine;

namespace Vantage.Game;

/// <summary>Spins an object about one of its own axes and can put it back as it was.</summary>
public sealed class SimpleRotator : Behaviour
{
    public Vector3 _axis;
    public float _rotationSpeed;
    public bool _forceWidgetUpdate;
    public bool _running;
    public Quaternion _orignalRotation = Quaternion.Identity;

    protected override void OnStart() => StartSpin();

    public void StartSpin()
    {
        if (_running) return;
        _running = true;
        _orignalRotation = Transform.LocalRotation;
    }

    public void Stop()
    {
        if (!_running) return;
        _running = false;
        Transform.LocalRotation = _orignalRotation;
    }

    protected override void OnUpdate()
    {
        if (!_running || _axis == Vector3.Zero) return;
        Transform.LocalRotation *= Angles.AxisAngle(_axis, _rotationSpeed * GameTime.Delta);
    }
}

/// <summary>Keeps an object facing the main camera.</summary>
public sealed class BillboardLook : Behaviour
{
    SceneObject? camera;

    protected override void OnUpdate()
    {
        if (!SceneObject.Exists(camera)) camera = SceneObject.FindWithTag(Tags.MainCamera);
        if (camera != null) Transform.LookAt(camera.Transform.Position, Vector3.UnitY);
    }
}
