using Vantage.Content.Streets;
using Vantage.Engine;
using Vantage.Engine.Audio;
using Vantage.Engine.Rendering;
using Vantage.Game;

namespace Vantage.Content.Sounds;

/// <summary>
/// The rain under the street's ambience, on the persistent root beside the sound manager: it plays while the
/// ambience plays in a scene whose street is in the rain, at the effects volume, and softer through the scope,
/// where the player's ear is on the target. It stops with the ambience and never plays in dry weather.
/// </summary>
public sealed class RainSound : Behaviour
{
    /// <summary>Its share of the effects volume while the scope is up.</summary>
    public const float ScopeShare = 0.6f;

    public AudioSource? Source;

    bool looked, raining;
    Camera? scope;

    protected override void OnCreate() => Owner.Runtime.Scenes.Loaded.Subscribe(SceneLoaded);

    protected override void OnDestroyed() => Owner.Runtime.Scenes.Loaded.Unsubscribe(SceneLoaded);

    // the mission's street is built with the scene; it is read once the ambience has started there
    void SceneLoaded(string scene) => (looked, raining, scope) = (false, false, null);

    protected override void OnUpdate()
    {
        if (Source == null) return;
        var sound = SoundManager.Instance;
        bool ambience = sound?.City is { IsPlaying: true };
        if (ambience && !looked)
        {
            looked = true;
            raining = false;
            foreach (var layout in Owner.Runtime.FindAll<StreetLayout>())
                raining |= layout.Atmosphere.Weather == Weather.Rain;
        }
        // the scope's camera hangs under the player's rig, which may come on a frame or two after the street
        if (ambience && raining && scope == null) scope = SceneObject.FindWithTag(Tags.ZoomCam)?.GetComponent<Camera>();
        bool wanted = ambience && raining;
        if (wanted && !Source.IsPlaying) Source.Play();
        else if (!wanted && Source.IsPlaying) Source.Stop();
        float volume = (sound?.OtherVolume ?? 1f) * (scope is { Enabled: true } ? ScopeShare : 1f);
        if (Source.Volume != volume) Source.Volume = volume;
    }
}
