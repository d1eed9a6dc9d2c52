using Vantage.Engine;
using Vantage.Engine.Rendering;

namespace Vantage.Game;

/// <summary>
/// Fades an object and its descendants in when enabled, pulses them while shown and fades them out before
/// hiding or destroying the object. It scales the alpha of one named colour of every renderer's material
/// against the alpha each had when the animator started, so partly transparent parts keep their proportions.
/// </summary>
public sealed class AlphaAnimator : Behaviour
{
    /// <summary>
    /// One phase: whether it is used, its easing, its speed (progress per game second) and its two alpha factors.
    /// An unconfigured phase holds full alpha, so a loop that is switched off but entered shows the object plainly.
    /// </summary>
    public sealed class State
    {
        public bool enable;
        public AnimationCurve curve = AnimationCurve.Linear(0, 0, 1, 1);
        public float speed = 1f;
        public float alpha1 = 1f;
        public float alpha2 = 1f;

        /// <summary>The alpha factor at a progress.</summary>
        public float Factor(float progress)
        {
            float t = Math.Clamp(curve.Evaluate(Math.Clamp(progress, 0f, 1f)), 0f, 1f);
            return alpha1 + (alpha2 - alpha1) * t;
        }
    }

    public const int EnablePhase = 0, LoopPhase = 1, DisablePhase = 2, NoPhase = -1;

    /// <summary>The renderers being faded, collected when it starts.</summary>
    public List<Renderer> renderers = [];
    public State _onEnable = new();
    public State _onLoop = new();
    public State _onDisable = new();
    public string shaderColorParamName = Material.MainColor;
    public int _currentState;
    public float _time;
    public float[]? alphaBkps;
    public bool toDestroy;

    public void Disable()
    {
        if (_onDisable.enable) BeginDisable(destroy: false);
        else Owner.SetActive(false);
    }

    public void Destroy()
    {
        if (_onDisable.enable) BeginDisable(destroy: true);
        else SceneObject.Destroy(Owner);
    }

    void BeginDisable(bool destroy)
    {
        _currentState = DisablePhase;
        _time = 0f;
        toDestroy = destroy;
    }

    protected override void OnEnable()
    {
        _currentState = _onEnable.enable ? EnablePhase : _onLoop.enable ? LoopPhase : NoPhase;
        _time = 0f;
        OnUpdate();
    }

    protected override void OnStart()
    {
        GetRenderers();
        if (!_onEnable.enable) _currentState = LoopPhase;
    }

    protected override void OnDisable()
    {
        _currentState = EnablePhase;
        _time = 0f;
        SetAlpha(1f);
    }

    protected override void OnUpdate()
    {
        if (alphaBkps == null) return;
        float f;
        float dt = GameTime.Delta;
        switch (_currentState)
        {
            case EnablePhase:
                f = _onEnable.Factor(_time);
                if (_time > 1f && _onLoop.enable)
                {
                    _currentState = LoopPhase;
                    _time = 0f;
                }
                else _time += _onEnable.speed * dt;
                break;
            case LoopPhase:
                f = _onLoop.Factor(_time);
                _time += _onLoop.speed * dt;
                if (_time > 1f) _time = 0f;
                else if (_time < 0f) _time = 1f;
                break;
            case DisablePhase:
                f = _onDisable.Factor(_time);
                _time += _onDisable.speed * dt;
                if (_time > 1f)
                {
                    // Hiding runs the disable step at once (full alpha); the last fade value is applied after it,
                    // so a hidden object keeps its faded look until it is shown again.
                    if (toDestroy) SceneObject.Destroy(Owner);
                    else Owner.SetActive(false);
                }
                break;
            default:
                f = 1f;
                break;
        }
        SetAlpha(f);
    }

    void GetRenderers()
    {
        renderers.Clear();
        var bkps = new List<float>();
        foreach (var r in Owner.GetComponentsInChildren<Renderer>())
        {
            // An own copy of the material, so fading this object leaves others that shared it alone.
            var material = r.UniqueMaterial;
            if (material == null || !material.HasColor(shaderColorParamName)) continue;
            renderers.Add(r);
            bkps.Add(material.GetColor(shaderColorParamName).A);
        }
        alphaBkps = [.. bkps];
    }

    void SetAlpha(float alpha)
    {
        if (alphaBkps == null) return;
        for (int i = 0; i < renderers.Count && i < alphaBkps.Length; i++)
        {
            var r = renderers[i];
            if (!SceneObject.Exists(r) || r.Material is not { } material) continue;
            var c = material.GetColor(shaderColorParamName);
            material.SetColor(shaderColorParamName, c.WithAlpha(alphaBkps[i] * alpha));
        }
    }
}
